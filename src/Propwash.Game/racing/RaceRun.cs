using Propwash.Engine.Storage;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// One run of a track: the split of each counted gate in gate order, and the finish. The gates between start and
/// finish are timed on the physics clock, where a crossing is placed inside its step; the finish is the race
/// clock's time, the number the panel shows and the best time stores. A track's best run is one of these, kept in
/// the store (its finish under the best time, its splits under "splits_" + the track's identifier).
/// </summary>
public sealed class RaceRun
{
    private readonly List<float> _splits;

    public RaceRun(int gateCount)
    {
        GateCount = Math.Max(gateCount, 0);
        _splits = new List<float>(GateCount);
    }

    /// <summary>The gates of the track, the finishing one last.</summary>
    public int GateCount { get; }

    /// <summary>Seconds from the start to each counted gate; once finished the last one is <see cref="FinishTime"/>.</summary>
    public IReadOnlyList<float> Splits => _splits;

    /// <summary>The race time at the finish; none until the run is finished.</summary>
    public float? FinishTime { get; private set; }

    /// <summary>Adds the split of the next gate; the finishing gate's finishes the run.</summary>
    public void Add(float seconds)
    {
        if (_splits.Count >= GateCount) return;
        _splits.Add(seconds);
        if (_splits.Count == GateCount) FinishTime = seconds;
    }

    /// <summary>The split of gate <paramref name="gate"/> (0-based), or none when the run has none there.</summary>
    public float? SplitAt(int gate)
    {
        if (gate == GateCount - 1 && FinishTime is float finish) return finish;
        return gate >= 0 && gate < _splits.Count ? _splits[gate] : null;
    }

    /// <summary>
    /// The best run of a track as stored: its finish is the best time; its splits count only when there is one per
    /// gate (an older entry of a track laid out anew says nothing about today's gates), and its finishing split is
    /// the best time whatever clock an older entry was taken on.
    /// </summary>
    public static RaceRun Best(PreferenceStore prefs, string trackId, int gateCount, float? bestTime)
    {
        var run = new RaceRun(gateCount);
        if (bestTime is not float best) return run;
        var splits = RaceSplits.Get(prefs, trackId);
        if (splits.Length == run.GateCount)
            for (int i = 0; i < splits.Length - 1; i++) run._splits.Add(splits[i]);
        run.FinishTime = best;
        if (run._splits.Count == run.GateCount - 1) run._splits.Add(best);
        return run;
    }

    /// <summary>Stores this finished run's splits as the track's best (the best time itself is the progress store's).</summary>
    public void StoreSplits(PreferenceStore prefs, string trackId)
    {
        if (FinishTime is not null) RaceSplits.Set(prefs, trackId, _splits);
    }
}
