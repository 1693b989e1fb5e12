/*
 * These tests check how the data folder is chosen and created. Resolve receives the three
 * candidate paths as plain arguments, so the precedence table runs without touching the process
 * environment; a separate test joins it to UserConfigFolder and the real machine. Ensure is then
 * run against a temporary folder, once where creation can succeed and once where it can't.
 */
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

public class DataFolderTests
{
    private static readonly string Root = Path.GetTempPath();

    /// <summary>
    /// Columns are option, home, config and expected path. Null, empty and blank candidates fall
    /// through to the next one. Only the config folder gets "propwash" appended; an option or home
    /// path is used as it stands. Relative results are anchored at the current directory, as the
    /// last two rows show.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Cases() => new()
    {
        { Path.Combine(Root, "option"), Path.Combine(Root, "home"), Path.Combine(Root, "config"), Path.Combine(Root, "option") },
        { null, Path.Combine(Root, "home"), Path.Combine(Root, "config"), Path.Combine(Root, "home") },
        { "", Path.Combine(Root, "home"), Path.Combine(Root, "config"), Path.Combine(Root, "home") },
        { null, "  ", Path.Combine(Root, "config"), Path.Combine(Root, "config", "propwash") },
        { null, null, Path.Combine(Root, "config"), Path.Combine(Root, "config", "propwash") },
        { null, null, "", Path.Combine(Environment.CurrentDirectory, "propwash") },
        { "relative dir", null, null, Path.Combine(Environment.CurrentDirectory, "relative dir") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_option_wins_then_the_environment_then_the_user_config_folder(
        string? option, string? home, string? config, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(option, home, config));
    }

    [Fact]
    public void The_default_is_propwash_in_the_users_config_folder()
    {
        var expected = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "propwash");

        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(null, null, DataFolder.UserConfigFolder()));
        // An empty XDG_CONFIG_HOME counts as unset here, and the check is skipped when HOME gives
        // no base to build the expected path from.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is null or ""
            && Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home)
        {
            Assert.Equal(Path.Combine(home, ".config", "propwash"), DataFolder.Resolve(null, null, DataFolder.UserConfigFolder()));
        }
    }

    [Fact]
    public void Ensure_creates_the_folder_or_reports_why_it_cannot()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var fresh = Path.Combine(temp.Path, "a", "b");

        Assert.True(DataFolder.Ensure(fresh, log));
        Assert.True(Directory.Exists(fresh));
        Assert.Empty(log.Lines);

        // A regular file as parent makes creation fail on any platform without changing
        // permissions.
        File.WriteAllText(temp.File("file"), "");
        var impossible = Path.Combine(temp.Path, "file", "data");
        Assert.False(DataFolder.Ensure(impossible, log));
        Assert.Contains(impossible, Assert.Single(log.Errors));
    }
}
