/*
 * Checks what one shared preference folder holds after two runtimes have each raced and saved.
 * Copy opens a store on that folder with the game's merge rules, and Finish records a race through
 * the static SaveController, which works on whichever runtime is current. Both copies must be open
 * before either saves, since a copy opened later would already start from the other's progress.
 */
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.GameFlow;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Tests.GameFlow;

/// <summary>Two copies of the game on one data folder, each with its own runtime and store, saving the progress the game keeps.</summary>
public sealed class ProgressMergeRulesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private Runtime Copy()
    {
        var prefs = PreferenceStore.Open(_folder.Path, new Log());
        prefs.MergeRules = ProgressMergeRules.Instance;
        return new Runtime(new RuntimeOptions { Prefs = prefs });
    }

    private static void Finish(Runtime copy, string track, float time, float[] splits, string scene)
    {
        copy.MakeCurrent();
        // Read before the new time is offered. Afterwards a better time would already be the
        // stored best, the comparison below would fail and its splits would not be written.
        float? best = SaveController.GetBestTime(track);
        SaveController.TryToSetBestTime(track, time);
        if (best is null || time < best) RaceSplits.Set(copy.Prefs, track, splits);
        SaveController.TotalTracksStartedCount += 1;
        SaveController.TotalTracksFinishedCount += 1;
        SaveController.VisitedScenesCount += 1;
        // The location counters have no SaveController property here, so they are raised by key in
        // the copy's own store.
        copy.Prefs.SetInt("location_visited_count " + scene, copy.Prefs.GetInt("location_visited_count " + scene) + 1);
        copy.Prefs.SetInt(scene + "_total_time", copy.Prefs.GetInt(scene + "_total_time") + 10);
        SaveController.BatteryCharge = time / 100f;
    }

    [Theory]
    [InlineData(48.75f, 50f)]
    [InlineData(50f, 48.75f)]
    public void The_better_time_keeps_its_splits_and_every_counter_adds_up(float first, float second)
    {
        using var a = Copy();
        using var b = Copy();
        Finish(a, "meadow_loop", first, [10f, first], "Meadow");
        Finish(b, "meadow_loop", second, [11f, second], "Meadow");

        Assert.True(a.Prefs.Save());
        Assert.True(b.Prefs.Save());

        using var after = Copy();
        after.MakeCurrent();
        float better = Math.Min(first, second);
        Assert.Equal(better, SaveController.GetBestTime("meadow_loop"));
        // The splits must come from the copy with the better time: for 48.75 against 50 that is
        // the list starting with 10, whichever copy saved last.
        Assert.Equal(better == first ? [10f, first] : [11f, second], RaceSplits.Get(after.Prefs, "meadow_loop"));
        Assert.Equal(2, SaveController.TotalTracksStartedCount);
        Assert.Equal(2, SaveController.TotalTracksFinishedCount);
        Assert.Equal(2, SaveController.VisitedScenesCount);
        Assert.Equal(2, after.Prefs.GetInt("location_visited_count Meadow"));
        // Each copy added 10 to its own zero, so the merge has to sum the two additions to 20.
        Assert.Equal(20, after.Prefs.GetInt("Meadow_total_time"));
        // Not a counter: the later save's value.
        Assert.Equal(second / 100f, SaveController.BatteryCharge);
    }

    [Fact]
    public void Different_tracks_keep_both_bests_and_the_earlier_saver_sees_the_other_after_its_next_save()
    {
        using var a = Copy();
        using var b = Copy();
        Finish(a, "meadow_loop", 48.75f, [48.75f], "Meadow");
        Finish(b, "quarry_run", 61.5f, [61.5f], "Quarry");
        Assert.True(a.Prefs.Save());
        Assert.True(b.Prefs.Save());

        a.MakeCurrent();
        // Copy a still reads its own values; b's save does not reach it until a saves again.
        Assert.Null(SaveController.GetBestTime("quarry_run"));
        SaveController.BatteryCharge = 0.5f;
        Assert.True(a.Prefs.Save());
        Assert.Equal(61.5f, SaveController.GetBestTime("quarry_run"));
        Assert.Equal(48.75f, SaveController.GetBestTime("meadow_loop"));
    }
}
