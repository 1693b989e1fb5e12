using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The player's progress between runs: best race times per track, counters, the battery charge and the
/// disclaimer flag. Holds nothing itself: every read and write goes straight to the current runtime's
/// preference store, so other code never touches these keys directly.
/// </summary>
public static class SaveController
{
    /// <summary>Starts the key of a track's best time; the track's identifier follows.</summary>
    public const string BestTimePrefix = "track_";

    /// <summary>Fraction of a full battery, 1 when never stored.</summary>
    public static float BatteryCharge
    {
        get => Runtime.Current.Prefs.GetFloat("BatteryCharge", 1f);
        set => Runtime.Current.Prefs.SetFloat("BatteryCharge", value);
    }

    /// <summary>True only when the stored integer is exactly 1.</summary>
    public static bool SeenDisclamer
    {
        get => Runtime.Current.Prefs.GetInt("SeenDisclamer", 0) == 1;
        set => Runtime.Current.Prefs.SetInt("SeenDisclamer", value ? 1 : 0);
    }

    public static int VisitedScenesCount
    {
        get => Runtime.Current.Prefs.GetInt("VisitedScenesCount", 0);
        set => Runtime.Current.Prefs.SetInt("VisitedScenesCount", value);
    }

    public static int TotalTracksStartedCount
    {
        get => Runtime.Current.Prefs.GetInt("TotalTracksStartedCount", 0);
        set => Runtime.Current.Prefs.SetInt("TotalTracksStartedCount", value);
    }

    public static int TotalTracksFinishedCount
    {
        get => Runtime.Current.Prefs.GetInt("TotalTracksFinishedCount", 0);
        set => Runtime.Current.Prefs.SetInt("TotalTracksFinishedCount", value);
    }

    /// <summary>Part of the stored format; nothing in the game reads it yet.</summary>
    public static int CurrentTutorialStage
    {
        get => Runtime.Current.Prefs.GetInt("CurrentTutorialStage", 0);
        set => Runtime.Current.Prefs.SetInt("CurrentTutorialStage", value);
    }

    /// <summary>The best race time of a track in seconds, or null when the track was never finished.</summary>
    public static float? GetBestTime(string trackId) => StoredBest(Runtime.Current.Prefs, BestTimePrefix + trackId);

    /// <summary>
    /// The time under a best-time key, or null. A stored 0 is a record too, so presence decides, not the value.
    /// An entry of another type, or a time no race can produce (negative, infinite, NaN), is no record and must
    /// not block every later one.
    /// </summary>
    private static float? StoredBest(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        float stored = prefs.GetFloat(key, float.NaN);
        return float.IsFinite(stored) && stored >= 0f ? stored : null;
    }

    /// <summary>
    /// Writes one log line for each stored best time and split list that no race can have left, once, when a run
    /// opens the store: each reads as no record (or no splits) until a race replaces it.
    /// </summary>
    public static void ReportUnusableRecords(PreferenceStore prefs, Log log)
    {
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
        {
            if (key.StartsWith(BestTimePrefix, StringComparison.Ordinal) && StoredBest(prefs, key) is null)
                log.Error($"Progress: the best time \"{key}\" {Describe(prefs, key)}, which no race can produce; it counts as no record.");
            else if (key.StartsWith(RaceSplits.KeyPrefix, StringComparison.Ordinal) && prefs.TryGetValue(key, out var splits)
                     && (splits.Kind != PreferenceKind.Text
                         || (splits.Text!.Length > 0 && RaceSplits.Get(prefs, key[RaceSplits.KeyPrefix.Length..]).Length == 0)))
                log.Error($"Progress: the splits \"{key}\" {Describe(prefs, key)}, which is no list of times; the track counts as having no splits.");
        }
    }

    private static string Describe(PreferenceStore prefs, string key)
    {
        prefs.TryGetValue(key, out var value);
        return value.Kind switch
        {
            PreferenceKind.Int => $"holds the integer {value.Int.ToString(CultureInfo.InvariantCulture)}",
            PreferenceKind.Float => $"holds {value.Float.ToString("R", CultureInfo.InvariantCulture)}",
            _ => $"holds the text \"{value.Text}\"",
        };
    }

    /// <summary>Stores <paramref name="time"/> (seconds) when it beats the stored best strictly; the first time always does. True when it did.</summary>
    public static bool TryToSetBestTime(string trackId, float time)
    {
        float best = GetBestTime(trackId) ?? float.PositiveInfinity;
        if (!(time < best)) return false;
        Runtime.Current.Prefs.SetFloat(BestTimePrefix + trackId, time);
        return true;
    }
}
