/*
 * Checks that the Pilot mode takes over the drone's body only while it is switched on, and hands
 * it back without traces. The mode is switched through the preference store, and its effect is
 * read after the simulation has run on. Two tests fly the same scripted sticks in two separate
 * rigs and compare the traces exactly, so both rigs must go through the same amount of time and
 * the same re-arming first. The others follow the mode through a crash, a take-off from the pad
 * and an autopilot.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Flight;

/// <summary>The Pilot mode turned on and off around the record's own modes, in the flight test scene.</summary>
public class PilotModeSwitchTests
{
    /// <summary>A scripted stabilized flight (take-off, pitch, roll, yaw), one entry per physics step: position, velocity, attitude, thrust.</summary>
    private static List<(Vector3, Vector3, Quaternion, float)> ScriptedFlight(FlightRig rig)
    {
        var trace = new List<(Vector3, Vector3, Quaternion, float)>();
        void Hold(float pitch, float roll, float throttle, float yaw, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // The sticks are set again before every tick, and each 0.02 s tick is one physics
                // step, so the three holds give 40 + 50 + 50 = 140 entries.
                rig.Drone.SetInputControl(new Propwash.Game.Input.Vector4(pitch, roll, throttle, yaw));
                rig.Runtime.Tick(0.02f);
                trace.Add((rig.Drone.Position, rig.Body.Velocity, rig.Drone.Transform.Rotation, rig.Drone.Thrust));
            }
        }
        Hold(0f, 0f, 0.5f, 0f, 40);
        Hold(0.6f, 0f, 0f, 0.3f, 50);
        Hold(0f, -0.8f, 0.2f, 0f, 50);
        return trace;
    }

    [Fact]
    public void With_the_mode_stored_off_the_drone_flies_bit_for_bit_as_without_the_keys()
    {
        using var plain = new FlightRig();
        using var rig = new FlightRig();
        PilotSettings.ApplyPreset(rig.Runtime.Prefs, PilotRatePreset.Freestyle);
        // Written after the preset, so the flag ends up off whatever applying the preset stores.
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, false);

        // Exact equality, with no tolerance: one differing bit in a position or attitude at any
        // step fails the test.
        Assert.Equal(ScriptedFlight(plain), ScriptedFlight(rig));
    }

    [Fact]
    public void Turned_off_after_a_flight_it_gives_the_body_back_and_the_next_arming_flies_as_before()
    {
        // Both spend a second unflown, then are re-armed: one has flown the Pilot mode in that second.
        using var plain = new FlightRig();
        // Disabled rather than flown, so this drone reaches the re-arm after the same second
        // without having moved under its own control.
        plain.Drone.Enabled = false;
        plain.Advance(1.0);
        DroneRearm.Apply(plain.Drone);

        using var rig = new FlightRig();
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, true);
        rig.Fly(0.3f, 0.5f, 0.4f, 0f, 1.0);
        // Proof that the Pilot mode really had hold of the body; without it the comparison below
        // could pass with the mode never active.
        Assert.Equal((0f, 0f), (rig.Body.LinearDamping, rig.Body.AngularDamping));
        Assert.Equal(PilotAirframe.Default.Inertia, rig.Body.Inertia);
        Assert.Equal(PilotAirframe.Default.Mass, rig.Body.Mass);
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, false);
        DroneRearm.Apply(rig.Drone);

        var expected = ScriptedFlight(plain);
        var actual = ScriptedFlight(rig);
        Assert.Equal((plain.Body.LinearDamping, plain.Body.AngularDamping), (rig.Body.LinearDamping, rig.Body.AngularDamping));
        // The Pilot airframe's inertia must be gone again, or turning would respond differently in
        // the stabilized modes.
        Assert.Equal(Vector3.Zero, rig.Body.Inertia);
        Assert.Equal(plain.Body.Mass, rig.Body.Mass);
        // Compared step by step so that a failure names the first step at which the two flights
        // part.
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i] == actual[i], $"step {i}: {expected[i]} against {actual[i]}");
    }

    [Fact]
    public void Stabilized_flight_goes_on_from_the_attitude_the_Pilot_mode_left()
    {
        using var rig = new FlightRig();
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, true);
        rig.Drone.ResetDrone(new Vector3(0f, 40f, 0f), Quaternion.Identity);
        rig.Fly(0f, 0f, 0f, 0f, 0.3);
        rig.Fly(0f, 0f, 0f, 0.5f, 0.4);
        float heading = rig.Drone.EulerAngles.Y;
        // The turn has to be clear, yet short of 180° where the signed heading flips over.
        Assert.InRange(MathX.SignedDegrees(heading), 20f, 170f);

        PilotSettings.WriteEnabled(rig.Runtime.Prefs, false);
        rig.Fly(0f, 0f, 0f, 0f, 0.1);
        // DeltaAngle takes the short way round, so a heading that passes 360° does not read as a
        // large jump.
        Assert.InRange(MathX.DeltaAngle(heading, rig.Drone.EulerAngles.Y), -15f, 15f);
    }

    [Fact]
    public void A_crash_in_the_Pilot_mode_settles_the_wreck_and_the_re_arm_flies_the_mode_again()
    {
        using var rig = new FlightRig();
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, true);
        // Upside down on the ground: the upside-down rule crashes it.
        rig.Drone.ResetDrone(new Vector3(0f, 0.2f, 3f), MathX.FromEuler(0f, 0f, 180f));
        rig.Fly(0f, 0f, -1f, 0f, 2.5);
        Assert.True(rig.Drone.IsCrashed);
        Assert.Equal((DroneRearm.LinearDamping, 0.05f), (rig.Body.LinearDamping, rig.Body.AngularDamping));

        // Counted from the end of the 2.5 s, so the whole delay is covered whenever in that time
        // the crash came.
        rig.Advance(DroneRearm.DelaySeconds + 0.2);
        Assert.False(rig.Drone.IsCrashed);
        Assert.Equal(DroneController.FlightMode.Pilot, rig.Drone.flightMode);
        Assert.Equal((0f, 0f), (rig.Body.LinearDamping, rig.Body.AngularDamping));
        Assert.InRange(Vector3.Distance(rig.Drone.Position, rig.Drone.startPos), 0f, 0.05f);
    }

    [Fact]
    public void Armed_on_the_pad_with_the_throttle_down_it_stays_put_and_takes_off_with_throttle()
    {
        using var rig = new FlightRig(s => s.toggleThrottleMapping = -1);
        PilotSettings.WriteEnabled(rig.Runtime.Prefs, true);
        float ground = rig.Drone.Position.Y;
        // The sticks ask for rates the pad does not let it have: nothing may wind up for the take-off.
        rig.Fly(0.4f, -0.3f, -1f, 0.5f, 2.0);
        Assert.InRange(rig.Drone.Position.Y, ground - 0.02f, ground + 0.02f);
        // An up vector within 0.999 of vertical allows about 2.6° of tilt; the 0.99 after take-off
        // allows about 8°.
        Assert.True(Vector3.Dot(rig.Drone.Transform.Up, Vector3.UnitY) > 0.999f);

        // With this mapping a centred throttle stick is half throttle, above the 20 to 35 % at
        // which the drone hovers.
        rig.Fly(0f, 0f, 0f, 0f, 1.0);
        Assert.True(rig.Drone.Position.Y > ground + 2f, $"height {rig.Drone.Position.Y}");
        Assert.True(Vector3.Dot(rig.Drone.Transform.Up, Vector3.UnitY) > 0.99f, "it tipped over on the way up");
    }

    [Fact]
    public void The_autopilot_flies_stabilized_while_the_stored_mode_stays_Pilot()
    {
        // The flag is stored before the scene is built, so the drone starts out in the Pilot mode.
        var prefs = new Propwash.Engine.Storage.PreferenceStore();
        PilotSettings.WriteEnabled(prefs, true);
        using var rig = new Propwash.Game.Tests.UI.ScreensRig(prefs);
        rig.Tick();
        Assert.Equal(DroneController.FlightMode.Pilot, rig.Game.drone.flightMode);

        new Propwash.Game.RacingTrack.RacingAutopilot(rig.Runtime).Bind(rig.Game);
        rig.Tick(3);
        Assert.Equal(DroneController.FlightMode.Stable, rig.Game.drone.flightMode);
        // The autopilot overrides the mode on the drone alone; had it written to the store, the
        // player's choice would be lost.
        Assert.True(PilotSettings.Read(rig.Runtime.Prefs).Enabled);
    }
}
