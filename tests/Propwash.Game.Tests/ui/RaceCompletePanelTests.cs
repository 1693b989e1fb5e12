using Propwash.Game.GameFlow;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>The race-complete panel's table of splits against the best run, in the Meadow as the game builds it.</summary>
public sealed class RaceCompletePanelTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RaceSplitTable Table => _rig.UI.raceUI.raceCompleteScreen.GetComponent<RaceSplitTable>()!;

    /// <summary>Flies the second track with <paramref name="framesPerGate"/> frames to each gate and returns the panel's rows.</summary>
    private string[][] Race(int framesPerGate)
    {
        var track = _rig.Tracks.tracks[1];
        foreach (var gate in track.waypoints)
        {
            _rig.Tick(framesPerGate);
            track.user!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
        }
        Assert.True(_rig.IsShown(_rig.UI.raceUI.raceCompleteScreen));
        return [.. Table.Shown];
    }

    private bool NewBestShown => Table.newBest.SceneObject.ActiveSelf;

    [Fact]
    public void The_panel_lists_every_split_with_its_difference_to_the_best_run_and_marks_a_new_best()
    {
        int gates = _rig.Tracks.tracks[1].waypoints.Count;
        _rig.Game.SelectTrack(1);

        var first = Race(10);
        Assert.Equal(gates, first.Length);
        Assert.True(NewBestShown);
        Assert.All(first, row => Assert.Equal("", row[2]));
        Assert.Equal("Gate 1", first[0][0]);
        Assert.Equal("Finish", first[^1][0]);
        // The finishing split is the finish time the panel shows.
        Assert.Equal(_rig.UI.raceUI.raceCompleteFinishTime.Content, first[^1][1]);

        _rig.UI.raceUI.raceCompleteAgain.Click();
        var slower = Race(16);
        Assert.False(NewBestShown);
        Assert.All(slower, row => Assert.StartsWith("+", row[2]));
        Assert.All(Table.rows.Transform.Children.Select(c => c.SceneObject.GetComponent<Engine.UI.Text>()!)
            .Where(t => t.SceneObject.Name.EndsWith(" difference", StringComparison.Ordinal)), t => Assert.Equal(_rig.UI.raceUI.slowerColour, t.Color));
        float? best = SaveController.GetBestTime(_rig.Tracks.tracks[1].trackId);
        Assert.Equal(_rig.UI.raceUI.TimeText(best!.Value), first[^1][1]);

        _rig.UI.raceUI.raceCompleteAgain.Click();
        var faster = Race(6);
        Assert.True(NewBestShown);
        // Compared with the best run before this one (the first), not with itself.
        Assert.All(faster, row => Assert.StartsWith("-", row[2]));
        Assert.Equal(_rig.UI.raceUI.raceCompleteFinishTime.Content, faster[^1][1]);
    }
}
