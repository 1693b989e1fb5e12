/*
 * Exercises Log against real files: what stays in memory, what reaches the disk and when, and how
 * file names, old logs and unwritable folders are handled. The file tests open a log in a
 * temporary folder, write through Info and Error, and check log.Lines or the text on disk.
 * FileLines reads a finished log, so the log is disposed before it is called, while tests that
 * look into an open log read it with shared access. xUnit builds a new instance for each test case
 * and disposes it afterwards, so tests never share a folder.
 */
using Propwash.Engine.Logging;

namespace Propwash.Engine.Tests.Logging;

public class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opening a log writes a header that starts with "--- log opened"; dropping it leaves just the
    /// lines a test wrote itself.
    /// </summary>
    private string[] FileLines(string path) => File.ReadAllLines(path).Where(l => !l.StartsWith("--- log opened")).ToArray();

    [Fact]
    public void A_memory_log_keeps_every_line_in_order()
    {
        var log = new Log();
        // Taken before anything is logged, so the check below passes only if Lines is a live view
        // rather than a snapshot.
        var lines = log.Lines;

        log.Info("Remote config: default");
        log.Error("Analytics: no back-end");

        Assert.Equal(["Remote config: default", "Analytics: no back-end"], lines);
        Assert.Equal(["Analytics: no back-end"], log.Errors);
        Assert.Null(log.FilePath);
        Assert.False(log.IsWritingFile);
    }

    [Fact]
    public void The_file_gets_one_line_per_call_with_error_lines_marked()
    {
        var path = _folder.File("log.txt");
        using (var log = Log.ToFile(path))
        {
            Assert.True(log.IsWritingFile);
            log.Info("tracks_opened");
            log.Error("Preferences: cannot save");
            log.Info("two\nlines\r\nin one call");
            Assert.Equal(["tracks_opened", "Preferences: cannot save", "two\nlines\r\nin one call"], log.Lines);
        }

        // Both \n and \r\n become a backslash and an n, so one call stays one line in the file,
        // while memory keeps the raw text without the ERROR mark.
        Assert.Equal(["tracks_opened", "ERROR Preferences: cannot save", "two\\nlines\\nin one call"], FileLines(path));
    }

    [Fact]
    public void An_error_line_reaches_the_file_at_once()
    {
        var path = _folder.File("log.txt");
        using var log = Log.ToFile(path);

        log.Info("before");
        log.Error("crash ahead");

        // The log still holds the file open for writing, so the reader has to allow that with
        // FileShare.ReadWrite or Windows refuses the open.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var text = reader.ReadToEnd();
        // The earlier ordinary line must be there too: an error pushes out what was buffered ahead
        // of it.
        Assert.Contains("before", text);
        Assert.Contains("ERROR crash ahead", text);
    }

    [Fact]
    public void Ordinary_lines_reach_the_file_within_a_second_of_frames()
    {
        var path = _folder.File("log.txt");
        using var log = Log.ToFile(path);
        using var runtime = new Runtime(new RuntimeOptions { Log = log });
        runtime.Advance(2.0);

        log.Info("scene loaded: Meadow");
        // One 60 Hz frame more than the interval, so a flush that falls due between frames still
        // has a frame to happen in.
        runtime.Advance(Log.FlushIntervalSeconds + 1f / 60f);
        Assert.Contains("scene loaded: Meadow", ReadShared(path));

        // The settings window stops the game clock, not the flushing.
        runtime.Clock.TimeScale = 0f;
        log.Info("settings opened");
        runtime.Advance(Log.FlushIntervalSeconds + 1f / 60f);
        Assert.Contains("settings opened", ReadShared(path));
    }

    private static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void Later_runs_append()
    {
        var path = _folder.File("log.txt");
        using (var first = Log.ToFile(path))
            first.Info("run 1");
        using (var second = Log.ToFile(path))
            second.Info("run 2");

        Assert.Equal(["run 1", "run 2"], FileLines(path));
        // Read without FileLines, because the headers themselves are counted: two opens, two
        // headers.
        Assert.Equal(2, File.ReadAllLines(path).Count(l => l.StartsWith("--- log opened")));
    }

    [Fact]
    public void A_large_old_log_is_rotated_on_open()
    {
        var path = _folder.File("log.txt");
        // One byte over the limit: WriteAllText uses UTF-8 without a byte order mark, so each 'x'
        // is one byte.
        File.WriteAllText(path, new string('x', (int)Log.RotateAtBytes + 1));

        using (var log = Log.ToFile(path))
            log.Info("fresh");

        Assert.Equal(["fresh"], FileLines(path));
        Assert.Equal(Log.RotateAtBytes + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void An_unwritable_file_leaves_a_working_memory_log()
    {
        var path = Path.Combine(_folder.UnwritableFolder(), "log.txt");

        using var log = Log.ToFile(path);
        log.Info("still here");
        log.Error("and this");

        // Opening did not throw; the log falls back to memory and reports it here.
        Assert.False(log.IsWritingFile);
        Assert.Equal(["still here", "and this"], log.Lines);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        const int Threads = 8;
        const int PerThread = 2000;
        var path = _folder.File("log.txt");
        using (var log = Log.ToFile(path))
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
            {
                for (var i = 0; i < PerThread; i++)
                {
                    // Errors mixed in at one in ten, giving 200 per thread and 1600 of the 16000
                    // lines, make immediate flushes compete with buffered writes.
                    if (i % 10 == 0)
                        log.Error($"thread {t} line {i}");
                    else
                        log.Info($"thread {t} line {i}");
                }
            });
            Assert.Equal(Threads * PerThread, log.Lines.Count);
            Assert.Equal(Threads * PerThread / 10, log.Errors.Count);
        }

        var lines = FileLines(path);
        Assert.Equal(Threads * PerThread, lines.Length);
        for (var t = 0; t < Threads; t++)
        {
            // Order is checked within a thread, since the interleaving between threads is not
            // fixed.
            var mine = lines.Where(l => l.Contains($"thread {t} line ")).ToArray();
            var expected = Enumerable.Range(0, PerThread)
                .Select(i => (i % 10 == 0 ? Log.ErrorPrefix : "") + $"thread {t} line {i}");
            Assert.Equal(expected, mine);
        }
    }

    [Fact]
    public void Lines_after_dispose_stay_in_memory()
    {
        var path = _folder.File("log.txt");
        var log = Log.ToFile(path);
        log.Info("open");
        log.Dispose();

        // Even an error, which otherwise goes straight to disk, stays in memory now, and the
        // second Dispose must do no harm.
        log.Error("late");
        log.Dispose();

        Assert.Equal(["open", "late"], log.Lines);
        Assert.Equal(["open"], FileLines(path));
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_writes_its_own_file_and_the_first_name_is_free_again_after()
    {
        var first = Log.InDataFolder(_folder.Path);
        // Opened while the first still holds log.txt, which is what forces the second name.
        var second = Log.InDataFolder(_folder.Path);
        first.Info("from the first");
        second.Info("from the second");
        first.Dispose();
        second.Dispose();

        Assert.Equal(_folder.File("log.txt"), first.FilePath);
        Assert.Equal(_folder.File("log-2.txt"), second.FilePath);
        Assert.DoesNotContain("from the second", File.ReadAllText(_folder.File("log.txt")));
        Assert.Contains("from the second", File.ReadAllText(_folder.File("log-2.txt")));

        using var later = Log.InDataFolder(_folder.Path);
        Assert.Equal(_folder.File("log.txt"), later.FilePath);
    }
}
