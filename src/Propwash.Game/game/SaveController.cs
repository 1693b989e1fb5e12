using Propwash.Engine;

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
    public static float? GetBestTime(string trackId)
    {
        var prefs = Runtime.Current.Prefs;
        string key = BestTimePrefix + trackId;
        // A stored 0 is a record too, so presence decides, not the value. An entry of another type (or NaN)
        // is no usable time and must not block every later record.
        if (!prefs.HasKey(key)) return null;
        float stored = prefs.GetFloat(key, float.NaN);
        return float.IsNaN(stored) ? null : stored;
    }

    /// <summary>Stores <paramref name="time"/> (seconds) when it beats the stored best strictly; the first time always does.</summary>
    public static void TryToSetBestTime(string trackId, float time)
    {
        float best = GetBestTime(trackId) ?? float.PositiveInfinity;
        if (time < best) Runtime.Current.Prefs.SetFloat(BestTimePrefix + trackId, time);
    }
}
