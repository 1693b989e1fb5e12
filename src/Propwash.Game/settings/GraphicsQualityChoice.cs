using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Game.Settings;

/// <summary>
/// The graphics quality a windowed run draws at, kept under a key of its own (never in a drone's settings record):
/// the pilot's stored choice, else the default the host chose for its renderer. A run's override (<c>--quality</c>)
/// stands in for the stored choice until the pilot picks one, and is never saved. A host that draws registers one
/// in the runtime's services; headless runs have none.
/// </summary>
public sealed class GraphicsQualityChoice
{
    /// <summary>The preference key; it holds "low", "medium" or "high".</summary>
    public const string Key = "GraphicsQuality";

    private readonly PreferenceStore _prefs;

    /// <summary>
    /// Reads the stored choice and logs one line naming <paramref name="renderer"/> and the quality taken, with why.
    /// A stored value that cannot be used is an error line and the renderer's default; it stays in the store as it
    /// is (a later version may know it) until the pilot picks a quality.
    /// </summary>
    public GraphicsQualityChoice(PreferenceStore prefs, GraphicsQuality rendererDefault, string renderer, GraphicsQuality? runOverride = null, Log? log = null)
    {
        _prefs = prefs;
        RendererDefault = rendererDefault;
        var stored = Stored(prefs, out string? problem);
        if (problem is not null) log?.Error($"Settings: \"{Key}\" {problem}; using the renderer's default, {Name(rendererDefault)}.");
        Current = runOverride ?? stored ?? rendererDefault;
        IsOverridden = runOverride is not null;
        string why = runOverride is not null ? "--quality, this run only" : stored is not null ? "the stored choice" : "the renderer's default";
        log?.Info($"Graphics: renderer \"{renderer}\"; quality {Name(Current)} ({why}).");
    }

    /// <summary>What the renderer should draw at now.</summary>
    public GraphicsQuality Current { get; private set; }

    /// <summary>The quality this renderer gets when the pilot has chosen none.</summary>
    public GraphicsQuality RendererDefault { get; }

    /// <summary>True while a run's override stands in for the stored choice.</summary>
    public bool IsOverridden { get; private set; }

    /// <summary>Raised after <see cref="Current"/> changed, with the new quality.</summary>
    public event Action<GraphicsQuality>? Changed;

    /// <summary>The pilot's pick: stored, and taken at once (a run's override gives way to it).</summary>
    public void Choose(GraphicsQuality quality)
    {
        _prefs.SetString(Key, Name(quality));
        IsOverridden = false;
        if (Current == quality) return;
        Current = quality;
        Changed?.Invoke(quality);
    }

    /// <summary>The stored spelling and the command line's: "low", "medium", "high".</summary>
    public static string Name(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => "low",
        GraphicsQuality.Medium => "medium",
        _ => "high",
    };

    /// <summary>Reads a quality by its name, in any case, with spaces around it allowed.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        foreach (var q in (ReadOnlySpan<GraphicsQuality>)[GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High])
        {
            if (!string.Equals(text?.Trim(), Name(q), StringComparison.OrdinalIgnoreCase)) continue;
            quality = q;
            return true;
        }
        quality = GraphicsQuality.High;
        return false;
    }

    /// <summary>The stored choice; none when there is none, or when it cannot be used (then <paramref name="problem"/> says why).</summary>
    private static GraphicsQuality? Stored(PreferenceStore prefs, out string? problem)
    {
        problem = null;
        if (prefs.WasDropped(Key))
        {
            problem = "could not be read from the preferences file";
            return null;
        }
        if (!prefs.TryGetValue(Key, out var value)) return null;
        if (value.Kind == PreferenceKind.Text && TryParse(value.Text, out var quality)) return quality;
        string held = value.Kind switch
        {
            PreferenceKind.Int => $"the integer {value.Int}",
            PreferenceKind.Float => $"the float {value.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            _ => $"\"{value.Text}\"",
        };
        problem = $"holds {held}, not low, medium or high";
        return null;
    }
}
