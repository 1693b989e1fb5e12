/*
 * Checks the drone that DroneBuilder assembles and the flight test scene it stands in. The first
 * test builds a drone directly in an empty runtime and inspects its components and child objects;
 * two more feed the builder's constants and the first-run settings to FlightMath and check the
 * resulting figures. The last loads the whole scene and checks its ground, water, settings holder
 * and drone.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Scenes;

public class DroneBuilderTests
{
    [Fact]
    public void The_drone_is_a_racing_quad_with_body_propellers_vortices_and_sound()
    {
        using var runtime = new Runtime();
        // The position and the 90 degree turn differ from the defaults, so the checks on startPos
        // and an.Y below can tell a pose that was applied from one that was not.
        var drone = DroneBuilder.Build(runtime, new Vector3(1f, 2f, 3f), MathX.FromEuler(0f, 90f, 0f));
        var obj = drone.SceneObject;

        Assert.Same(obj.GetComponent<Rigidbody>(), drone.ourDrone);
        Assert.Equal(0.6f, drone.ourDrone.Mass);
        var box = obj.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        Assert.InRange(box.Size.X, 0.2f, 0.35f); // 5-inch props on a 220 mm frame
        Assert.InRange(box.Size.Y, 0.03f, 0.08f);

        var elisa = obj.GetComponent<ElisaScript>()!;
        Assert.Equal(4, elisa.elisa.Length);
        // Each propeller must hang directly under the drone's own transform, not under an arm or a
        // motor.
        Assert.All(elisa.elisa, p => Assert.Same(obj.Transform, p.Transform.Parent));
        Assert.Equal(2, elisa.amountOfWingtipVorticesOnElisas);
        // Alpha 0 means the vortices are there from the start but cannot be seen yet.
        Assert.All(elisa.wingtipVortices, v => Assert.Equal(0f, v.StartColor.A));

        var sound = obj.GetComponent<AudioSource>()!;
        Assert.Same(sound, drone.droneSound);
        Assert.Equal(AudioClip.EngineBuzz, sound.Clip);
        Assert.True(sound.Loop);
        Assert.True(sound.IsPlaying);

        // Arms and motors you can see, each on its own object.
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers);
        // At least 14 renderers; a lower bound, so adding visible detail does not break the test.
        Assert.True(renderers.Count >= 4 + 4 + 4 + 2, $"only {renderers.Count} visible parts");
        Assert.Equal(4, obj.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Arm")));

        // Built outside a scene load, its creation hook ran at once with the pose in place.
        Assert.Equal(new Vector3(1f, 2f, 3f), drone.startPos);
        Assert.Equal(90f, drone.an.Y, 3);
    }

    [Fact]
    public void Motor_and_propeller_give_a_pitch_speed_near_40_metres_per_second()
    {
        float vmax = FlightMath.PropellerPitchSpeed(DroneBuilder.LoadedVolts, DroneBuilder.MotorKv, DroneBuilder.PropellerPitchInches);
        Assert.InRange(vmax, 39f, 41.5f);
    }

    [Fact]
    public void The_beginner_record_gives_a_thrust_to_weight_near_three()
    {
        var record = FirstRunSettings.Create();
        float thrust = FlightMath.Thrust(record.toggleThrottleMapping, 1f, record.sliderThrottle, -9.81f, record.sliderMass, 1f);
        // Dividing by the weight, 9.81 times the mass, turns the thrust into a ratio: at 3 the
        // drone could carry three times its own weight.
        Assert.InRange(thrust / (9.81f * record.sliderMass), 2.7f, 3f);
    }

    [Fact]
    public void The_flight_test_scene_has_ground_water_holder_and_drone()
    {
        using var runtime = new Runtime();
        var drone = FlightTestScene.Load(runtime);
        Assert.Equal(FlightTestScene.Name, runtime.Scenes.ActiveScene.Name);
        var water = runtime.FindWithTag("Water")!;
        // As a trigger the water reports contact without holding the drone up.
        Assert.True(water.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile);
        // The drone must use the very holder found in the scene, since a second one could carry
        // different settings.
        Assert.Same(runtime.FindObjectOfType<SettingsFileScene>(), drone.settingsFileScene);
        Assert.NotNull(drone.droneData);

        // The drone stands on the ground: a ray from it finds the ground just below.
        Assert.True(runtime.PhysicsWorld.Raycast(drone.Position, -Vector3.UnitY, 10f, out var hit, drone.ourDrone));
        Assert.InRange(hit.Distance, 0f, 0.05f);
        Assert.NotSame(drone.SceneObject, hit.Collider.SceneObject);
    }
}
