using Propwash.Engine.Storage;
using Propwash.Game.MyAnalytics;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.GameFlow;

/// <summary>
/// What the progress keys mean when two copies of the game share one data folder: the counters of progress and
/// of location visits and time add up, a best time keeps the better of the two with the splits of the run that
/// set it, and every other key goes to the later save.
/// </summary>
public sealed class ProgressMergeRules : IPreferenceMergeRules
{
    public static readonly ProgressMergeRules Instance = new();

    private ProgressMergeRules()
    {
    }

    public PreferenceMergeRule RuleFor(string key)
    {
        if (key.StartsWith(SaveController.BestTimePrefix, StringComparison.Ordinal)) return PreferenceMergeRule.Lowest;
        if (key is nameof(SaveController.TotalTracksStartedCount) or nameof(SaveController.TotalTracksFinishedCount)
                or nameof(SaveController.VisitedScenesCount)
            || key.StartsWith(LocVisited.CountKeyPrefix, StringComparison.Ordinal)
            || key.EndsWith(TimeCounter.TotalTimeSuffix, StringComparison.Ordinal))
            return PreferenceMergeRule.Counter;
        return PreferenceMergeRule.Latest;
    }

    public string? LeaderOf(string key) =>
        key.StartsWith(RaceSplits.KeyPrefix, StringComparison.Ordinal)
            ? string.Concat(SaveController.BestTimePrefix, key.AsSpan(RaceSplits.KeyPrefix.Length))
            : null;
}
