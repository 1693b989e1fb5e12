using Propwash.Engine.Logging;

namespace Propwash.Engine.Storage;

/// <summary>
/// Finds the one folder that holds the game's files (prefs.json, log.txt, events, crash reports, caches):
/// the <c>--data-dir</c> value if given, else <c>$PROPWASH_HOME</c>, else "propwash" in the per-user config
/// folder (~/.config/propwash on Linux, %APPDATA%\propwash on Windows).
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder when no option does.</summary>
    public const string EnvironmentVariable = "PROPWASH_HOME";

    /// <summary>The data folder's name inside the per-user config folder.</summary>
    public const string FolderName = "propwash";

    /// <summary>
    /// Resolves the data folder from the <c>--data-dir</c> value (null or empty when not given), this process's
    /// environment and the user's config folder. Returns a full path; creates nothing.
    /// </summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable(EnvironmentVariable), UserConfigFolder());

    /// <summary>
    /// Pure form of <see cref="Resolve(string?)"/>: the first non-blank of <paramref name="dataDirOption"/> and
    /// <paramref name="homeVariable"/>, else <see cref="FolderName"/> inside <paramref name="userConfigFolder"/>
    /// (the working folder when that is blank too). Relative paths are taken from the working folder.
    /// </summary>
    public static string Resolve(string? dataDirOption, string? homeVariable, string? userConfigFolder)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (!string.IsNullOrWhiteSpace(homeVariable))
            return Path.GetFullPath(homeVariable);
        var root = string.IsNullOrWhiteSpace(userConfigFolder) ? "." : userConfigFolder;
        return Path.GetFullPath(Path.Combine(root, FolderName));
    }

    /// <summary>The platform's per-user config folder ($XDG_CONFIG_HOME or ~/.config on Linux); may be empty.</summary>
    public static string UserConfigFolder() =>
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// Creates <paramref name="folder"/> (and its parents) if missing. Returns false, with one error line in
    /// <paramref name="log"/>, when it cannot; the game then keeps its state in memory.
    /// </summary>
    public static bool Ensure(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            log.Error($"Data folder {folder} cannot be created ({e.Message}); settings and progress are kept in memory only.");
            return false;
        }
    }
}
