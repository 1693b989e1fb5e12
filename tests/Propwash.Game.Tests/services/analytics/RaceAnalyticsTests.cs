/*
 * Checks the exact order of analytics events while tracks are chosen and stopped in the Meadow
 * scene. The service is registered before the scene loads, and the whole list of names is
 * compared, so an extra, missing or reordered event fails the test.
 */
using Propwash.Engine;
using Propwash.Engine.Services.Analytics;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Services.Analytics;

public sealed class RaceAnalyticsTests : IDisposable
{
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Choosing_a_track_reports_it_and_its_first_start_on_the_device_reports_the_track_and_the_new_count()
    {
        var analytics = new AnalyticsService();
        _runtime.Services.Set(analytics);
        LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
        Assert.True(_runtime.Scenes.LoadSceneNow("Meadow"));
        var game = _runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        _runtime.Tick(1f / 60f);
        // Remembers how many events loading and the first frame produced, so that the comparison
        // can skip them.
        int from = analytics.Events.Count;
        string first = game.trackController!.tracks[0].trackId, second = game.trackController.tracks[1].trackId;

        game.SelectTrack(0);
        game.StopRace();
        game.SelectTrack(1);
        game.StopRace();
        // The first track has been started before, so choosing it again adds only "tracks_opened":
        // no started event and no third count.
        game.SelectTrack(0);

        Assert.Equal(
        [
            // Each stop shows the track chooser again, which reports its opening.
            "tracks_opened", first + "_started", "TotalTracksStartedCount_1", "opened_tracks_UI",
            "tracks_opened", second + "_started", "TotalTracksStartedCount_2", "opened_tracks_UI",
            "tracks_opened",
        ], analytics.Events.Skip(from).Select(e => e.Name));
    }
}
