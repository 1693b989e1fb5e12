/*
 * Checks that AtomicFile replaces a file as a whole: afterwards the target holds either the new
 * content or, after a failure, what was there before. Each test works in its own folder and also
 * lists the files left in it, because a forgotten temporary file would show there.
 */
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Replaces_the_content_and_leaves_no_temporary_file()
    {
        var file = _folder.File("remote-config.json");
        File.WriteAllText(file, "old content that is longer than the new one");

        AtomicFile.WriteAllText(file, "new ü");

        // Compared as bytes, so a byte order mark or another encoding would fail; the old text is
        // longer, so leftovers of it would show too.
        Assert.Equal("new ü"u8.ToArray(), File.ReadAllBytes(file));
        Assert.Equal([file], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Creates_a_missing_folder()
    {
        var file = Path.Combine(_folder.Path, "crashes", "deep", "report.txt");

        // Two folder levels are missing here, not just the last.
        AtomicFile.Write(file, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }

    [Fact]
    public void A_write_that_cannot_start_throws_and_keeps_the_old_file()
    {
        // Fits the file system's name limit, but its temporary name does not.
        var target = _folder.File(new string('p', 240));
        File.WriteAllText(target, "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "new"));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_rename_that_fails_throws_and_removes_the_temporary_file()
    {
        // A folder squatting on the target name lets the data be written, then refuses the rename.
        var blocked = _folder.File("events.json");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));

        Assert.True(Directory.Exists(blocked));
        // GetFiles leaves out folders, so the blocking one does not count and only a leftover
        // temporary file could appear.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }
}
