using System.Globalization;
using System.Text;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Services.Crashes;

/// <summary>
/// The desktop crash reporter: once <see cref="Start"/>ed, an exception nobody caught, on any thread, and the first
/// failure of each behaviour's hook that the runtime's guard caught, are written to
/// <c>crashes/&lt;UTC time&gt;.txt</c> in the data folder: what was thrown with its stack, the version, the scene
/// and the last <see cref="LogLines"/> lines of the log; the newest <see cref="KeptReports"/> are kept. Starting also
/// reports, once, the reports earlier runs left.
/// Nothing is sent anywhere. Writing a report never throws.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string FolderName = "crashes";

    /// <summary>Lines of the log copied into each report, the newest last.</summary>
    public const int LogLines = 200;

    /// <summary>Reports kept; writing one more removes the oldest, so a fault that recurs every run cannot fill the disk.</summary>
    public const int KeptReports = 50;

    /// <summary>Holds the newest report already announced at a start, so each is announced once.</summary>
    private const string AnnouncedFileName = ".announced";

    private readonly Runtime _runtime;
    private readonly string _version;
    private readonly object _gate = new();
    private readonly HashSet<(Behaviour, string)> _reportedHooks = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Func<CrashReporterStatus> _check;
    private int _started;

    /// <param name="folder">The crash folder; null when there is no data folder.</param>
    /// <param name="version">The game's version as the reports name it.</param>
    /// <param name="dependencyCheck">Replaces the folder check (tests hold it back or make it fail).</param>
    public CrashReporter(Runtime runtime, string? folder, string version, Func<DateTime>? utcNow = null,
        Func<CrashReporterStatus>? dependencyCheck = null)
    {
        _runtime = runtime;
        Folder = folder is null ? null : Path.GetFullPath(folder);
        _version = version;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _check = dependencyCheck ?? CheckFolder;
    }

    public string? Folder { get; }

    /// <summary>
    /// Why reports are off, naming the folder and the reason, once a dependency check found the folder unusable;
    /// null before a check and while the folder can be written.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>True once <see cref="Start"/> ran: reports are being written.</summary>
    public bool IsStarted => Volatile.Read(ref _started) == 1;

    /// <summary>Checks off the main thread that the crash folder can be made and written.</summary>
    public Task<CrashReporterStatus> CheckDependenciesAsync() => Task.Run(_check);

    /// <summary>Starts reporting (any thread); a second call does nothing.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        _runtime.HookFailed += OnHookFailed;
        AnnounceEarlierReports();
    }

    /// <summary>
    /// Writes a report of <paramref name="exception"/> thrown at <paramref name="where"/>; returns its path, or null
    /// when the reporter is not started or the report could not be written (then one error line says why).
    /// </summary>
    public string? Report(Exception exception, string where)
    {
        if (!IsStarted || Folder is null) return null;
        string text = Compose(exception, where);
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                string path = FreePath(_utcNow());
                AtomicFile.WriteAllText(path, text);
                _runtime.Log.Error($"Crash report written: {path}");
                RemoveOldest();
                return path;
            }
            catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
            {
                _runtime.Log.Error($"A crash report could not be written in {Folder}: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>The reports in the crash folder, oldest first.</summary>
    public IReadOnlyList<string> Reports()
    {
        if (Folder is null || !Directory.Exists(Folder)) return [];
        try
        {
            return Directory.EnumerateFiles(Folder, "*.txt").Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            return [];
        }
    }

    public void Dispose()
    {
        if (!IsStarted) return;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _runtime.HookFailed -= OnHookFailed;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception ?? new Exception($"A non-exception object was thrown: {e.ExceptionObject}");
        string thread = Thread.CurrentThread.Name is { Length: > 0 } name ? $"thread '{name}'" : $"thread {Environment.CurrentManagedThreadId}";
        Report(exception, $"unhandled on {thread}{(e.IsTerminating ? "; the process ends" : "")}");
        // The process may end right after this handler: keep what the log holds.
        _runtime.Log.Flush();
    }

    private void OnHookFailed(HookFailure failure)
    {
        lock (_gate)
            if (!_reportedHooks.Add((failure.Behaviour, failure.HookName))) return;
        string where = $"{failure.HookName} of {failure.Behaviour.GetType().Name} on '{SafeName(failure.Behaviour)}' (caught; the game kept running)";
        Report(failure.Exception, where);
    }

    private string Compose(Exception exception, string where)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append("Propwash crash report\n");
        text.Append("Time: ").Append(_utcNow().ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", inv)).Append('\n');
        text.Append("Version: ").Append(_version).Append('\n');
        text.Append("Scene: ").Append(SceneName()).Append('\n');
        text.Append("Where: ").Append(where).Append('\n');
        text.Append("OS: ").Append(Environment.OSVersion).Append(", .NET ").Append(Environment.Version).Append('\n');
        text.Append("\nException:\n").Append(exception).Append('\n');
        var lines = _runtime.Log.Lines;
        int count = lines.Count, from = Math.Max(0, count - LogLines);
        text.Append("\nLast ").Append((count - from).ToString(inv)).Append(" log lines:\n");
        for (int i = from; i < count; i++) text.Append(lines[i]).Append('\n');
        return text.ToString();
    }

    private string SceneName()
    {
        try
        {
            return _runtime.Scenes.ActiveScene.Name;
        }
        catch (Exception)
        {
            return "(unknown)";
        }
    }

    private static string SafeName(Behaviour b)
    {
        try
        {
            return b.SceneObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }

    /// <summary>The report's path for this moment; two reports in one millisecond get a counter.</summary>
    private string FreePath(DateTime utc)
    {
        string stamp = utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH-mm-ss.fff'Z'", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder!, stamp + ".txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder!, $"{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.txt");
        return path;
    }

    private void RemoveOldest()
    {
        var reports = Reports();
        try
        {
            for (int i = 0; i < reports.Count - KeptReports; i++) File.Delete(reports[i]);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            // An old report that cannot go stays; the new one is written.
        }
    }

    private CrashReporterStatus CheckFolder()
    {
        if (Folder is null)
        {
            Problem = "Crash reports are off: there is no data folder to keep them in.";
            return CrashReporterStatus.UnavailableMissing;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            string probe = Path.Combine(Folder, $".probe-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            Problem = null;
            return CrashReporterStatus.Available;
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            Problem = $"Crash reports are off: the folder {Folder} cannot be written ({e.Message}).";
            return e is UnauthorizedAccessException ? CrashReporterStatus.UnavailablePermission : CrashReporterStatus.UnavailableOther;
        }
    }

    private void AnnounceEarlierReports()
    {
        if (Folder is null) return;
        string marker = Path.Combine(Folder, AnnouncedFileName);
        try
        {
            string announced = File.Exists(marker) ? File.ReadAllText(marker).Trim() : "";
            var fresh = Reports().Select(Path.GetFileName).Where(n => string.CompareOrdinal(n, announced) > 0).ToList();
            if (fresh.Count == 0) return;
            foreach (var name in fresh)
                _runtime.Log.Info($"A crash report from an earlier run exists: {Path.Combine(Folder, name!)}");
            AtomicFile.WriteAllText(marker, fresh[^1]!);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            _runtime.Log.Error($"The crash folder {Folder} could not be read: {e.Message}");
        }
    }
}
