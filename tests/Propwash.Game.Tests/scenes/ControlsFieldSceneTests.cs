/*
 * Checks how the two test field scenes wire up the game's coordinator. One test crashes the drone
 * on the controls field and follows it to its re-armed start; the other loads each field and
 * compares whether screens, on-screen sticks and stick input are live. Both advance half a second
 * first, so that the initial arming is over before anything is counted.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public class ControlsFieldSceneTests
{
    [Fact]
    public void A_crash_on_the_field_is_answered_once_and_the_drone_flies_again_at_its_start()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
        runtime.Advance(0.5);
        // The type is written in full because in this namespace the plain name Game means the
        // namespace Propwash.Game.
        var games = new List<Propwash.Game.GameFlow.Game>();
        // Inactive objects are searched too, so a second, hidden coordinator would also fail the
        // test.
        runtime.FindObjectsOfType(games, includeInactive: true);
        Assert.Single(games);

        var drone = runtime.FindObjectOfType<DroneController>()!;
        var pipeline = runtime.FindObjectOfType<DroneCommandInput>()!;
        int arms = 0;
        pipeline.OnConfigured += () => arms++;
        drone.Crashed();
        // Moves the wreck 3 m away, so that ending within 5 cm of startPos proves a reset and not
        // just a drone that stayed put.
        drone.Transform.Position += new Vector3(3, 0, 0);
        runtime.Advance(3.2);

        Assert.True(drone.Enabled);
        Assert.Equal(1, arms);
        Assert.True(Vector3.Distance(drone.startPos, drone.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(ControlsFieldScene.Name, true)]
    [InlineData(FlightTestScene.Name, false)]
    public void Each_test_field_has_the_games_coordinator_and_only_the_controls_field_shows_screens_and_flies_the_sticks(string scene, bool live)
    {
        using var runtime = new Runtime();
        // The folder name is made up so that no location files are picked up and the test depends
        // on the built-in scenes alone.
        SceneCatalog.Register(runtime, Path.Combine(Path.GetTempPath(), "no-locations-here"));
        runtime.Scenes.LoadSceneNow(scene);
        runtime.Advance(0.5);

        var game = runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        Assert.Equal(1, game.RearmCount);
        Assert.Equal(live, game.uiController.gameUI.SceneObject.ActiveInHierarchy);
        Assert.Equal(live, game.LeftScreenJoystick.SceneObject.ActiveInHierarchy);
        var widgets = new List<Engine.UI.Widget>();
        runtime.FindObjectsOfType(widgets);
        Assert.Equal(live, widgets.Count > 0);

        // A command set by a script stays until the next one: only live sticks overwrite it.
        var command = new Propwash.Game.Input.Vector4(0.1f, 0f, 0.2f, 0f);
        game.drone.SetInputControl(command);
        runtime.Tick(1f / 60f);
        Assert.Equal(!live, game.drone.Command.Equals(command));
    }
}
