/*
 * Checks the propeller spin and the wingtip effects of the ElisaScript component on a FlightRig
 * drone. Each test fetches the component, and those about behaviour over time set keys, body
 * velocity or a crash, advance the rig and read the component's state. The fade test depends on
 * its order, because every phase starts from the alpha left by the one before.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Rendering;
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Flight;

public class ElisaScriptTests
{
    [Fact]
    public void Propellers_spin_at_idle_and_twice_as_fast_while_a_flight_key_is_held()
    {
        using var rig = new FlightRig();
        var elisa = rig.Drone.GetComponent<ElisaScript>()!;
        var keys = new ManualKeyboard();
        rig.Runtime.Input.Keyboard = keys;

        float before = elisa.currentYRotation;
        rig.Advance(0.5);
        Assert.Equal(1000f, elisa.rotationSpeed);
        // Half a second at 1000 a second gives 500; the difference is taken on an unwrapped angle,
        // so wrapping currentYRotation at 360 would break this check.
        Assert.Equal(500f, elisa.currentYRotation - before, 1);

        foreach (var key in new[] { Key.W, Key.S, Key.A, Key.I, Key.K })
        {
            // Leaves one key held at a time, so each must double the speed by itself.
            keys.Held.Clear();
            keys.Held.Add(key);
            rig.Advance(0.05);
            Assert.Equal(2000f, elisa.rotationSpeed);
        }

        keys.Held.Clear();
        keys.Held.Add(Key.D); // not one of the five
        rig.Advance(0.05);
        Assert.Equal(1000f, elisa.rotationSpeed);
    }

    [Fact]
    public void Odd_propellers_turn_a_quarter_turn_against_the_even_ones()
    {
        using var rig = new FlightRig();
        var elisa = rig.Drone.GetComponent<ElisaScript>()!;
        rig.Advance(0.1);
        float spin = elisa.currentYRotation;
        var expectedEven = MathX.FromEuler(elisa.elisaAngle, spin, rig.Drone.Transform.Rotation.Z);
        var expectedOdd = MathX.FromEuler(elisa.elisaAngle, spin + 90f, rig.Drone.Transform.Rotation.Z);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedEven, elisa.elisa[0].Transform.LocalRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(expectedOdd, elisa.elisa[1].Transform.LocalRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(expectedEven, elisa.elisa[2].Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Vortices_are_found_on_the_propellers_that_carry_an_effect()
    {
        using var rig = new FlightRig();
        var elisa = rig.Drone.GetComponent<ElisaScript>()!;
        Assert.Equal(2, elisa.amountOfWingtipVorticesOnElisas);
        Assert.Equal(new[] { elisa.elisa[2].GetComponent<ParticleEffect>(), elisa.elisa[3].GetComponent<ParticleEffect>() }, elisa.wingtipVortices);
    }

    [Fact]
    public void Vortices_fade_in_only_at_speed_and_fade_out_below_it()
    {
        using var rig = new FlightRig();
        var elisa = rig.Drone.GetComponent<ElisaScript>()!;
        rig.Suspend(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        // With damping and Cd at zero the body keeps the speed it is given, so it stays on the
        // chosen side of the threshold, which lies between 19 and 25.
        rig.Body.LinearDamping = 0f;
        rig.Drone.Cd = 0f;

        rig.Body.Velocity = new Vector3(0f, 0f, 19f);
        rig.Advance(1.0);
        Assert.Equal(0f, elisa.currentAlpha);

        rig.Body.Velocity = new Vector3(0f, 0f, 25f);
        rig.Advance(0.5);
        float rising = elisa.currentAlpha;
        Assert.InRange(rising, 0.1f, 0.2f);
        rig.Advance(1.5);
        Assert.InRange(elisa.currentAlpha, rising, 0.2f);
        foreach (var effect in elisa.wingtipVortices)
        {
            Assert.Equal(elisa.currentAlpha, effect.StartColor.A);
            Assert.Equal(1f, effect.StartColor.R);
        }

        rig.Body.Velocity = new Vector3(0f, 0f, 5f);
        rig.Advance(0.5);
        // Compared with the value after the first half second of fading in, not with the later
        // peak.
        Assert.True(elisa.currentAlpha < rising * 0.5f);
    }

    [Fact]
    public void A_crash_stops_the_propellers()
    {
        using var rig = new FlightRig();
        var elisa = rig.Drone.GetComponent<ElisaScript>()!;
        rig.Drone.Crashed();
        // Read after the crash, so only spin added from then on would show.
        float spin = elisa.currentYRotation;
        rig.Advance(0.5);
        Assert.Equal(spin, elisa.currentYRotation);
    }
}
