/*
 * Pins the gain and pan that SpatialMix.For gives for a source position, a listener position, a
 * right direction and a blend, where 0 is flat and 1 is placed, and the conversion of that pan to
 * Raylib's scale.
 */
using System.Numerics;
using Propwash.Desktop.Audio;

namespace Propwash.Desktop.Tests.Audio;

public class SpatialMixTests
{
    private static readonly Vector3 Listener = Vector3.Zero;
    private static readonly Vector3 Right = Vector3.UnitX;

    [Fact]
    public void A_flat_source_plays_at_full_gain_in_the_middle_wherever_it_is()
    {
        Assert.Equal((1f, 0f), SpatialMix.For(new Vector3(50f, 0f, 3f), Listener, Right, 0f));
    }

    [Fact]
    public void A_placed_source_pans_to_its_side_and_fades_with_distance()
    {
        var (nearGain, rightPan) = SpatialMix.For(new Vector3(2f, 0f, 0f), Listener, Right, 1f);
        var (_, leftPan) = SpatialMix.For(new Vector3(-2f, 0f, 0f), Listener, Right, 1f);
        // The source lies at a right angle to the right axis, 40 units away, so this tests
        // distance alone and ignores the pan.
        var (farGain, _) = SpatialMix.For(new Vector3(0f, 0f, 40f), Listener, Right, 1f);
        Assert.True(rightPan > 0.5f);
        Assert.True(leftPan < -0.5f);
        Assert.True(nearGain > 0.8f);
        Assert.True(farGain < 0.05f);
        Assert.Equal(0.5f, SpatialMix.For(new Vector3(0f, 0f, SpatialMix.HalfGainMetres), Listener, Right, 1f).Gain, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    public void Raylib_pans_with_half_as_centre_and_larger_values_to_the_left(float pan, float raylib)
    {
        // The three cases fit (1 - pan) / 2: a pan of 1 gives 0 and -1 gives 1.
        Assert.Equal(raylib, SpatialMix.ToRaylibPan(pan));
    }

    [Fact]
    public void A_broken_blend_plays_flat()
    {
        // A NaN blend must give the same result as a blend of 0.
        Assert.Equal((1f, 0f), SpatialMix.For(new Vector3(9f, 0f, 0f), Listener, Right, float.NaN));
    }
}
