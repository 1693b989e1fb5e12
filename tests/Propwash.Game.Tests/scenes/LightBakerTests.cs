/*
 * Checks the light LightBaker works out for a point and the way its surface faces. Each test
 * builds a baker through Lamp, with one white lamp at height 8 over the origin, and asks LightAt
 * about a few chosen points. Only the X channel is compared, which is enough because the ambient
 * and the lamp are both colourless.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public sealed class LightBakerTests
{
    private static readonly Color Dim = new(0.2f, 0.2f, 0.2f);

    private static LightBaker Lamp(LightFixture fixture = LightFixture.None, params LightBaker.Occluder[] boxes) =>
        new(Dim, [new LightSourceDefinition(new Vector3(0, 8, 0), Color.White, 20f, 20f, fixture)], boxes);

    [Fact]
    public void The_floor_under_a_lamp_is_brighter_than_further_off_and_past_its_range_only_ambient_is_left()
    {
        var baker = Lamp();
        // The three points lie 8, about 12.8 and about 31 from the lamp, so distance alone sets
        // their order.
        float under = baker.LightAt(Vector3.Zero, Vector3.UnitY).X;
        float aside = baker.LightAt(new Vector3(10, 0, 0), Vector3.UnitY).X;
        float beyond = baker.LightAt(new Vector3(30, 0, 0), Vector3.UnitY).X;
        Assert.True(under > aside && aside > beyond, $"{under} {aside} {beyond}");
        // The ambient comes back raised to the power 2.2, not as given: 0.2 becomes about 0.029.
        Assert.Equal(MathF.Pow(0.2f, 2.2f), beyond, 4);
        // A face turned away from the lamp gets only the ambient.
        Assert.Equal(MathF.Pow(0.2f, 2.2f) * 0.6f, baker.LightAt(Vector3.Zero, -Vector3.UnitY).X, 4);
    }

    [Fact]
    public void A_box_between_the_lamp_and_the_floor_casts_its_shadow()
    {
        var shelf = new LightBaker.Occluder(new Vector3(0, 4, 0), Quaternion.Identity, new Vector3(1, 0.1f, 1));
        var baker = Lamp(LightFixture.None, shelf);
        float shadowed = baker.LightAt(Vector3.Zero, Vector3.UnitY).X;
        // The line from the lamp to x = 3 crosses the shelf's height at x = 1.5, past its edge.
        float lit = baker.LightAt(new Vector3(3, 0, 0), Vector3.UnitY).X;
        Assert.Equal(MathF.Pow(0.2f, 2.2f), shadowed, 4);
        Assert.True(lit > shadowed * 3f);
        // Turned 90° the thin shelf stands on edge and lets the light down past it.
        var turned = shelf with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) };
        Assert.True(Lamp(LightFixture.None, turned).LightAt(new Vector3(0.5f, 0, 0), Vector3.UnitY).X > shadowed * 3f);
    }

    [Fact]
    public void A_high_bay_shade_keeps_most_of_its_light_off_the_ceiling_above_it()
    {
        // This point is 2 above the lamp and faces down at it, so only the fixture can dim it.
        var ceiling = new Vector3(0, 10, 0);
        float open = Lamp(LightFixture.None).LightAt(ceiling, -Vector3.UnitY).X;
        float shaded = Lamp(LightFixture.HighBay).LightAt(ceiling, -Vector3.UnitY).X;
        Assert.True(shaded < open * 0.2f, $"{shaded} {open}");
    }
}
