using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Propwash.Desktop.Rendering;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.UI;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// The chooser's location pictures in a window: each kept as thumbnails/&lt;scene&gt;-&lt;hash&gt;.png in the data
/// folder, keyed by the location file's bytes, so a picture is drawn once per file content. A picture at hand is
/// handed over at once; a missing or unreadable one is drawn by <see cref="RenderNext"/>, one a frame, so the
/// chooser shows at once and fills in. Saving a new one removes the scene's older ones.
/// </summary>
internal sealed class LocationThumbnails(string? dataDir, Func<LocationDefinition, Picture> render, Log log) : ILocationPictures
{
    public const string FolderName = "thumbnails";
    private const int HashDigits = 16;

    private readonly string? _folder = dataDir is null ? null : Path.Combine(Path.GetFullPath(dataDir), FolderName);
    private readonly Queue<(LocationDefinition Location, Action<Picture> Ready)> _waiting = new();
    // Coming back to the chooser shows the same pictures, and their textures, without reading the files again.
    private readonly Dictionary<string, Picture> _held = new(StringComparer.Ordinal);

    /// <summary>How many pictures were drawn (not read from the folder) in this run.</summary>
    public int Rendered { get; private set; }

    public bool HasWaiting => _waiting.Count > 0;

    /// <summary>The file name of a location's picture, or null when the scene name is not a plain file name or the definition has no file.</summary>
    public static string? FileName(LocationDefinition location)
    {
        string name = location.Name;
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\')) return null;
        if (location.ContentHash.Length < HashDigits) return null;
        return name + "-" + location.ContentHash[..HashDigits] + ".png";
    }

    public void Request(LocationDefinition location, Action<Picture> ready)
    {
        if (FileName(location) is not { } file)
        {
            log.Info($"Location {location.Name}: no picture (its scene name is not a plain file name, or it was not read from a file).");
            return;
        }
        if (_held.TryGetValue(file, out var held) || (_folder is not null && (held = Read(Path.Combine(_folder, file), location.Name)) is not null))
        {
            _held[file] = held;
            ready(held);
            return;
        }
        _waiting.Enqueue((location, ready));
    }

    /// <summary>Draws the next waiting picture, hands it over and saves it; false when none was waiting.</summary>
    public bool RenderNext()
    {
        if (!_waiting.TryDequeue(out var next)) return false;
        var (location, ready) = next;
        if (_held.TryGetValue(FileName(location)!, out var held))
        {
            ready(held);
            return true;
        }
        Picture picture;
        long start = Stopwatch.GetTimestamp();
        try
        {
            picture = render(location);
        }
        catch (Exception e)
        {
            log.Error($"The picture of {location.Name} could not be drawn: {e.Message}");
            return true;
        }
        Rendered++;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Picture of {location.Name} drawn in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms"));
        _held[FileName(location)!] = picture;
        ready(picture);
        Save(location, picture);
        return true;
    }

    private Picture? Read(string path, string scene)
    {
        if (!File.Exists(path)) return null;
        try
        {
            if (PngPictures.Decode(File.ReadAllBytes(path), scene) is { Width: LocationThumbnailRenderer.Width, Height: LocationThumbnailRenderer.Height } picture)
                return picture;
            log.Info($"The saved picture {Path.GetFileName(path)} is damaged; it is drawn again.");
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            log.Info($"The saved picture {Path.GetFileName(path)} cannot be read ({e.Message}); it is drawn again.");
        }
        return null;
    }

    private void Save(LocationDefinition location, Picture picture)
    {
        if (_folder is null || FileName(location) is not { } file) return;
        try
        {
            AtomicFile.Write(Path.Combine(_folder, file), PngPictures.Encode(picture));
            var older = new Regex("^" + Regex.Escape(location.Name) + "-[0-9a-f]{" + HashDigits + "}\\.png$", RegexOptions.CultureInvariant);
            foreach (var other in Directory.EnumerateFiles(_folder))
            {
                string name = Path.GetFileName(other);
                if (name != file && older.IsMatch(name)) File.Delete(other);
            }
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            log.Error($"The picture of {location.Name} could not be saved ({e.Message}); it is drawn again next time.");
        }
    }
}
