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
        var games = new List<Propwash.Game.GameFlow.Game>();
        runtime.FindObjectsOfType(games, includeInactive: true);
        Assert.Single(games);

        var drone = runtime.FindObjectOfType<DroneController>()!;
        var pipeline = runtime.FindObjectOfType<DroneCommandInput>()!;
        int arms = 0;
        pipeline.OnConfigured += () => arms++;
        drone.Crashed();
        drone.Transform.Position += new Vector3(3, 0, 0);
        runtime.Advance(3.2);

        Assert.True(drone.Enabled);
        Assert.Equal(1, arms);
        Assert.True(Vector3.Distance(drone.startPos, drone.Transform.Position) < 0.05f);
    }
}
