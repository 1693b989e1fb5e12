using System.Globalization;
using Propwash.Engine.Storage;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The gate split times of a track's best run, kept under "splits_" + the track's identifier as seconds
/// separated by ';' (invariant, round-trip exact). A damaged entry reads as no splits.
/// </summary>
public static class RaceSplits
{
    public const string KeyPrefix = "splits_";

    public static float[] Get(PreferenceStore prefs, string trackId)
    {
        string text = prefs.GetString(KeyPrefix + trackId, "");
        if (text.Length == 0) return [];
        var parts = text.Split(';');
        var splits = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out splits[i]) || !float.IsFinite(splits[i]))
                return [];
        }
        return splits;
    }

    public static void Set(PreferenceStore prefs, string trackId, IReadOnlyList<float> splits)
    {
        var texts = new string[splits.Count];
        for (int i = 0; i < splits.Count; i++) texts[i] = splits[i].ToString("R", CultureInfo.InvariantCulture);
        prefs.SetString(KeyPrefix + trackId, string.Join(';', texts));
    }
}
