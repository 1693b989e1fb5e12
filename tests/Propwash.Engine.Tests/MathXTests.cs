/*
 * Checks MathX against known answers for Euler conversion, clamping, rounding, unsigned angles and
 * stepping towards a target. Euler angles are in degrees. The conversions are tested one way, by
 * turning axes and comparing vectors, and as a round trip, through a quaternion and back.
 */
using System.Numerics;

namespace Propwash.Engine.Tests;

public class MathXTests
{
    /// <summary>
    /// The fourth row pins the order: +y goes to +z by the pitch and on to +x by the heading, while
    /// heading first would leave it at +z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerVectors => new()
    {
        { new(90, 0, 0), Vector3.UnitZ, new(0, -1, 0) },
        { new(0, 90, 0), Vector3.UnitZ, new(1, 0, 0) },
        { new(0, 0, 90), Vector3.UnitX, new(0, 1, 0) },
        // z first, then x, then y: a roll then a pitch then a heading change
        { new(90, 90, 0), Vector3.UnitY, new(1, 0, 0) },
        { new(0, 90, 90), Vector3.UnitX, new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerVectors))]
    public void Euler_angles_turn_axes_as_the_frame_says(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var turned = Vector3.Transform(axis, MathX.FromEuler(euler));
        Assert.True(Vector3.Distance(expected, turned) < 1e-5f, $"{turned} != {expected}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 0, 0)]
    [InlineData(0, -45, 0)]
    [InlineData(0, 0, -170)]
    [InlineData(89, 359, 1)]
    [InlineData(-60, 200, 100)]
    public void Euler_angles_read_back_in_range_and_give_the_same_orientation(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        var e = MathX.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Pitch is read back within 0 to 360 too, so 330 is folded to -30 before the check against
        // a quarter turn either way.
        float pitch = e.X > 180 ? e.X - 360 : e.X;
        Assert.InRange(pitch, -90f, 90f);
        var back = MathX.FromEuler(e);
        // A quaternion and its negative are the same orientation, hence the absolute value;
        // 0.99999 allows about half a degree between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e} does not give back {x},{y},{z}");
    }

    [Fact]
    public void Euler_read_back_of_plain_angles()
    {
        Assert.Equal(new Vector3(330, 0, 0), Round(MathX.ToEuler(MathX.FromEuler(-30, 0, 0))));
        Assert.Equal(new Vector3(0, 90, 0), Round(MathX.ToEuler(MathX.FromEuler(0, 90, 0))));
        Assert.Equal(new Vector3(10, 20, 30), Round(MathX.ToEuler(MathX.FromEuler(10, 20, 30))));
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    }

    /// <summary>
    /// With 5 between 10 and 0, the lower bound lifts it to 10 and the upper then cuts it to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(5f, 10f, 0f, 0f)]   // crossed bounds: the upper wins
    [InlineData(-5f, 10f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, float.NaN)]
    public void Clamp_follows_the_lower_then_upper_rule(float v, float min, float max, float expected) =>
        Assert.Equal(expected, MathX.Clamp(v, min, max));

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, -0f)]
    [InlineData(2.6f, 3f)]
    public void Rounding_takes_halves_to_even(float v, float expected) => Assert.Equal(expected, MathX.Round(v));

    [Fact]
    public void Unsigned_angle_is_zero_for_a_zero_vector_and_within_0_to_180()
    {
        // A zero vector has no direction, and dividing by its length would give NaN, so 0 is the
        // agreed answer.
        Assert.Equal(0f, MathX.UnsignedAngle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, MathX.UnsignedAngle(Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(180f, MathX.UnsignedAngle(Vector3.UnitX, -Vector3.UnitX), 4);
    }

    /// <summary>
    /// The step is a size without a sign: from 5 to -5, a step of 4 goes down to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowards_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(from, to, step));
}
