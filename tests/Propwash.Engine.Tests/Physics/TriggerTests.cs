/*
 * Flies small boxes at trigger colliders and checks which behaviours hear of the entry, with which
 * collider, and how often. Gate and Racer build the usual pair at height 5, so a racer moving
 * along z passes through the middle of the gate. A test sets both up, attaches TriggerRecorder
 * behaviours, steps the scene and then reads their Entries. The distances work out with a physics
 * step of 0.02 s.
 */
using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static gate trigger at the origin, 2 × 2 m, <paramref name="thickness"/> deep along z.</summary>
    private static BoxCollider Gate(PhysicsScene scene, float thickness = 0.1f, string name = "Gate")
    {
        var gate = scene.Runtime.CreateObject(name);
        gate.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, thickness);
        return box;
    }

    /// <summary>
    /// The box is 0.25 m long in z, so its front face lies 0.125 m ahead of its centre; the contact
    /// distances below include that half length. The sign of the speed gives the direction along z.
    /// </summary>
    private static Rigidbody Racer(PhysicsScene scene, float z, float speed)
    {
        var rb = scene.FloatingBox(new Vector3(0f, 5f, z), new Vector3(0.25f, 0.06f, 0.25f), mass: 0.6f);
        rb.Velocity = new Vector3(0f, 0f, speed);
        return rb;
    }

    [Fact]
    public void An_entry_reaches_both_sides_once_including_disabled_behaviours()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 1f);
        var gateEnabled = gate.SceneObject.AddComponent<TriggerRecorder>();
        var gateDisabled = gate.SceneObject.AddComponent<TriggerRecorder>();
        gateDisabled.Enabled = false;
        var racer = Racer(scene, z: -2f, speed: 5f);
        var racerCollider = racer.SceneObject.GetComponent<BoxCollider>()!;
        var racerRecorder = racer.SceneObject.AddComponent<TriggerRecorder>();
        // A disabled recorder on either side must still hear the entry: Enabled holds back frame
        // hooks, not trigger delivery.
        racerRecorder.Enabled = false;

        scene.Steps(60); // at 5 m/s the front face reaches the gate (z = -0.625) in the 14th step

        foreach (var recorder in new[] { gateEnabled, gateDisabled })
        {
            var entry = Assert.Single(recorder.Entries);
            Assert.Same(racerCollider, entry.Other);
            Assert.Equal(13, entry.Step); // 13 steps completed before it: delivered inside the 14th
        }
        var own = Assert.Single(racerRecorder.Entries);
        Assert.Same(gate, own.Other);

        // Back through: a second entry.
        racer.Velocity = new Vector3(0f, 0f, -5f);
        // 60 steps at 5 m/s cover 6 m, so the first run ended near z = 4, clear of the gate, and
        // this one ends near -2. Having left the trigger is what makes the next contact a new
        // entry.
        scene.Steps(60);
        Assert.Equal(2, gateEnabled.Count);
        Assert.Equal(2, racerRecorder.Count);
    }

    [Fact]
    public void Staying_inside_does_not_repeat_the_entry()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 3f);
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        // The gate spans z = -1.5 to 1.5, so the racer starts inside it and drifts only 0.2 m in
        // 20 steps. Starting inside counts as one entry.
        var racer = Racer(scene, z: -1f, speed: 0.5f);

        scene.Steps(20);
        Assert.Equal(1, recorder.Count);

        racer.Velocity = Vector3.Zero;
        scene.Advance(3.0);
        Assert.True(racer.IsSleeping);
        Assert.Equal(1, recorder.Count);

        // Moving again ends the sleep; the overlap has to be remembered through it, or this would
        // count as a second entry.
        racer.Velocity = new Vector3(0.1f, 0f, 0f);
        scene.Steps(10);
        Assert.Equal(1, recorder.Count);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(-50f)]
    [InlineData(120f)]
    public void A_fast_body_does_not_tunnel_through_a_thin_trigger(float speed)
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 0.1f);
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        // At 50 m/s a step covers 1 m, so the centre goes from 0.3 m before the gate to 0.7 m past
        // it, while an overlap needs it within 0.05 + 0.125 = 0.175 m. At 120 m/s it goes from 0.9
        // m before to 1.5 m past.
        var racer = Racer(scene, z: -MathF.Sign(speed) * 3.3f, speed: speed);
        var racerRecorder = racer.SceneObject.AddComponent<TriggerRecorder>();

        scene.Steps(10);

        // No step ends with the racer inside the 0.1 m gate: only the sweep can see it.
        Assert.Single(recorder.Entries);
        Assert.Single(racerRecorder.Entries);
        Assert.True(racer.Position.Z * MathF.Sign(speed) > 5f);
    }

    [Fact]
    public void A_body_passing_beside_the_gate_does_not_enter_it()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene);
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        var racer = Racer(scene, z: -3f, speed: 50f);
        // The gate ends at x = 1 and the racer's near side is at 1.2 - 0.125 = 1.075, which leaves
        // a gap of 0.075 m.
        racer.Transform.Position = new Vector3(1.2f, 5f, -3f);

        scene.Steps(10);

        Assert.Empty(recorder.Entries);
    }

    [Fact]
    public void A_teleport_into_a_trigger_enters_it_but_one_across_it_does_not()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 0.5f);
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        var racer = Racer(scene, z: -5f, speed: 0f);
        scene.Steps(2);

        racer.Transform.Position = new Vector3(0f, 5f, 5f); // jumps over the gate
        scene.Steps(2);
        Assert.Empty(recorder.Entries);

        // A position set by hand is tested where it lands, not swept from the old one: the jump
        // from -5 to 5 missed the gate, but this one ends in it.
        racer.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(1);
        Assert.Single(recorder.Entries);
    }

    [Fact]
    public void Collider_on_a_child_of_the_body_reaches_both_objects()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene);
        var gateRecorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        var racer = Racer(scene, z: -1f, speed: 10f);
        // With the body's own box gone, the child's sphere is what touches the gate, so an entry
        // on the racer's object must have been passed on from the child to its body.
        racer.SceneObject.GetComponent<BoxCollider>()!.Destroy();
        var racerRecorder = racer.SceneObject.AddComponent<TriggerRecorder>();
        var arm = scene.Runtime.CreateObject("Arm", racer.Transform);
        var armCollider = arm.AddComponent<SphereCollider>();
        armCollider.Radius = 0.1f;
        var armRecorder = arm.AddComponent<TriggerRecorder>();

        scene.Steps(20);

        Assert.Same(armCollider, Assert.Single(gateRecorder.Entries).Other);
        Assert.Same(gate, Assert.Single(armRecorder.Entries).Other);
        Assert.Same(gate, Assert.Single(racerRecorder.Entries).Other);
    }

    [Fact]
    public void Inactive_triggers_report_nothing_until_activated_again()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 0.5f);
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        gate.SceneObject.SetActive(false);
        var racer = Racer(scene, z: -2f, speed: 10f);

        scene.Steps(30);
        Assert.Empty(recorder.Entries);

        gate.SceneObject.SetActive(true);
        racer.Velocity = new Vector3(0f, 0f, -10f);
        scene.Steps(30);
        Assert.Single(recorder.Entries);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 0.5f);
        // Added before the recorder, so a throw that cut the delivery short would leave the
        // recorder empty.
        gate.SceneObject.AddComponent<ThrowingHandler>();
        var recorder = gate.SceneObject.AddComponent<TriggerRecorder>();
        Racer(scene, z: -2f, speed: 10f);

        scene.Steps(30);

        Assert.Single(recorder.Entries);
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Contains("OnTriggerEnter of ThrowingHandler on 'Gate' failed"));
    }

    [Fact]
    public void A_handler_that_deactivates_the_other_object_stops_its_delivery()
    {
        using var scene = new PhysicsScene();
        var gate = Gate(scene, thickness: 0.5f);
        var racer = Racer(scene, z: -2f, speed: 10f);
        var racerRecorder = racer.SceneObject.AddComponent<TriggerRecorder>();
        gate.SceneObject.AddComponent<FixedStepAction>(); // keeps the list realistic
        // Switches the racer off in the middle of the delivery. The racer's recorder stays empty
        // only if the gate's side is told first and the racer's state is checked again before its
        // turn.
        gate.SceneObject.AddComponent<Deactivator>().Target = racer.SceneObject;

        scene.Steps(30);

        Assert.False(racer.SceneObject.ActiveSelf);
        Assert.Empty(racerRecorder.Entries);
        Assert.Equal(0, scene.World.BodyCount);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_meets_other_bodies()
    {
        using var scene = new PhysicsScene();
        var still = scene.FloatingBox(new Vector3(0f, 5f, 3f), Vector3.One);
        var stillRecorder = still.SceneObject.AddComponent<TriggerRecorder>();
        var scoop = scene.FloatingBox(new Vector3(0f, 5f, -3f), new Vector3(0.2f, 0.2f, 0.2f));
        var sensorObject = scene.Runtime.CreateObject("Sensor", scoop.Transform);
        var sensor = sensorObject.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 1f;
        // The sphere reaches 2 m ahead of the scoop, so 4 m of travel takes its front from z = -1
        // to 3, while the scoop's own box stops at 1.1, short of the still box. The sphere also
        // overlaps that own box, yet one entry is expected: a trigger does not meet its own body's
        // colliders.
        sensor.Center = new Vector3(0f, 0f, 1f);
        var scoopRecorder = scoop.SceneObject.AddComponent<TriggerRecorder>();
        scene.Advance(2.0);
        Assert.True(still.IsSleeping);

        scoop.Velocity = new Vector3(0f, 0f, 1f);
        scene.Steps(200); // the sensor's front reaches z = 3, the still box starts at 2.5

        Assert.Same(sensor, Assert.Single(stillRecorder.Entries).Other);
        Assert.Same(still.SceneObject.GetComponent<BoxCollider>(), Assert.Single(scoopRecorder.Entries).Other);
    }

    private sealed class ThrowingHandler : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class Deactivator : Behaviour
    {
        public SceneObject? Target { get; set; }

        public override void OnTriggerEnter(Collider other) => Target?.SetActive(false);
    }
}
