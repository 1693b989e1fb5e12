using System.Diagnostics;

namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>
/// Finds a regular and a bold sans-serif TrueType font on this machine: first by asking fontconfig (fc-match),
/// then by looking for well-known font files in the usual font folders. Either may come back null; the
/// renderer then falls back to raylib's built-in font (and draws bold by doubling the strokes).
/// </summary>
internal static class FontLocator
{
    /// <summary>Well-known families as (regular, bold) file names, best first.</summary>
    public static readonly (string Regular, string Bold)[] KnownFiles =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("Ubuntu-R.ttf", "Ubuntu-B.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
        ("arial.ttf", "arialbd.ttf"),
    ];

    public static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) folders.Add(windows);
        folders.Add("/System/Library/Fonts/Supplemental");
        folders.Add("/Library/Fonts");
        return folders;
    }

    private static Task<(string? Regular, string? Bold)>? _ahead;

    /// <summary>Starts <see cref="Find"/> on a worker, so fc-match runs while the window opens; <see cref="Found"/> takes its answer.</summary>
    public static void LookAhead() => _ahead ??= Task.Run(() => Find());

    /// <summary>The fonts <see cref="LookAhead"/> found, or found now when nobody looked ahead.</summary>
    public static (string? Regular, string? Bold) Found() => _ahead is { } ahead ? ahead.GetAwaiter().GetResult() : Find();

    /// <summary>
    /// Looks for the fonts. <paramref name="fontconfig"/> answers a fontconfig pattern with a file path (null: none);
    /// the real fc-match is used when it is not given.
    /// </summary>
    public static (string? Regular, string? Bold) Find(Func<string, string?>? fontconfig = null, IReadOnlyList<string>? folders = null)
    {
        fontconfig ??= RunFcMatch;
        string? regular = Usable(fontconfig("sans-serif:style=Regular"));
        string? bold = Usable(fontconfig("sans-serif:style=Bold"));
        // fontconfig answers with the regular face when the family has no bold one.
        if (bold is not null && string.Equals(bold, regular, StringComparison.Ordinal)) bold = null;
        if (regular is not null) return (regular, bold);

        var found = Scan(folders ?? DefaultFolders());
        return found;
    }

    /// <summary>A path raylib can load as a font: an existing .ttf or .otf file.</summary>
    public static string? Usable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim();
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return null;
        return File.Exists(path) ? path : null;
    }

    private static (string?, string?) Scan(IReadOnlyList<string> folders)
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
                foreach (var file in Directory.EnumerateFiles(folder, "*.*tf", options))
                    byName.TryAdd(Path.GetFileName(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read simply has no fonts for us.
            }
        }
        foreach (var (regular, bold) in KnownFiles)
            if (byName.TryGetValue(regular, out var r))
                return (r, byName.TryGetValue(bold, out var b) ? b : null);
        return (null, null);
    }

    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
