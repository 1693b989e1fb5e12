/*
 * Checks the heights and colours of a terraced pit in a 260 by 180 m terrain, with and without
 * ramps cut into it. Quarry builds each terrain around the one shared Pit; called without ramps it
 * gives the bare ground that ramped ground is measured against. The height tests ask ShapeHeight
 * for single points straight from the definition, while the colour and grid tests build a whole
 * TerrainHeightField first.
 */
using System.Numerics;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Content;

public sealed class TerrainPitAndRampTests
{
    /// <summary>
    /// With the base at 20 m the floor lies at 20 - 24 = -4 m. Along x it reaches 0.2 * 100 = 20 m
    /// out; the other 80 m hold three benches of 26.7 m, each 8 m higher: 4, 12 and 20 m.
    /// </summary>
    private static readonly TerrainPit Pit = new() { Center = Vector2.Zero, Radius = new Vector2(100, 60), DepthMetres = 24, FloorShare = 0.2f, Terraces = 3, CliffShare = 0.3f };

    private static TerrainDefinition Quarry(params TerrainRamp[] ramps) => new()
    {
        Size = new Vector2(260, 180),
        Resolution = 260,
        Height = new TerrainHeightShape { Kind = HeightShapeKind.Pit, BaseMetres = 20, Pit = Pit },
        Ramps = ramps,
        Colours = new TerrainColours { Bands = [new(0, Propwash.Engine.Color.Grey)] },
    };

    [Theory]
    // The floor, each bench's ledge and the ground beyond the rim, along x and along z.
    [InlineData(0f, 0f, -4f)]
    [InlineData(15f, 0f, -4f)]
    [InlineData(45f, 0f, 4f)]
    [InlineData(70f, 0f, 12f)]
    [InlineData(95f, 0f, 20f)]
    [InlineData(0f, 42f, 12f)]
    [InlineData(120f, 0f, 20f)]
    public void A_pit_steps_up_from_its_floor_in_level_benches_to_the_rim(float x, float z, float expected)
    {
        Assert.Equal(expected, TerrainHeightField.ShapeHeight(Quarry(), new Vector2(x, z)), 3);
    }

    [Fact]
    public void Between_benches_the_ground_rises_as_a_cliff_and_never_falls_outwards()
    {
        var terrain = Quarry();
        // The sentinel lets the first sample pass the fall check and keeps it out of the slope,
        // which needs a real previous height.
        float last = float.MinValue, steepest = 0f;
        for (float x = 0; x <= 110; x += 0.25f)
        {
            float h = TerrainHeightField.ShapeHeight(terrain, new Vector2(x, 0));
            Assert.True(h >= last - 1e-4f, $"falls at x = {x}");
            if (last > float.MinValue) steepest = MathF.Max(steepest, (h - last) / 0.25f);
            last = h;
        }
        // 8 m over 30 % of a 26.7 m bench, through a smooth step: steeper than 1 in 1 at its middle.
        Assert.InRange(steepest, 1.2f, 2f);
    }

    [Fact]
    public void A_ramp_grades_the_ground_evenly_between_the_heights_at_its_ends()
    {
        // From the floor up to the first bench, straight through the cliff between.
        var ramp = new TerrainRamp(new Vector2(10, -5), new Vector2(40, -5), 6f, 2f, null);
        var terrain = Quarry(ramp);
        float low = TerrainHeightField.ShapeHeight(Quarry(), ramp.From), high = TerrainHeightField.ShapeHeight(Quarry(), ramp.To);
        Assert.Equal(-4f, low, 3);
        Assert.Equal(4f, high, 3);
        // Steps of 0.125 are exact in binary, so t reaches 1 and the far end is checked too.
        for (float t = 0; t <= 1f; t += 0.125f)
        {
            var at = Vector2.Lerp(ramp.From, ramp.To, t);
            Assert.Equal(low + (high - low) * t, TerrainHeightField.ShapeHeight(terrain, at), 3);
        }
        // Beyond its side and falloff the cliff is as it was.
        var aside = new Vector2(24, 8);
        // This point is 13 m from the ramp's centre line but still on the first cliff, where a
        // stray change would show.
        Assert.Equal(TerrainHeightField.ShapeHeight(Quarry(), aside), TerrainHeightField.ShapeHeight(terrain, aside), 4);
    }

    [Fact]
    public void A_ramp_with_a_colour_tints_the_ground_it_covers_and_no_other()
    {
        var gravel = Propwash.Engine.Color.FromBytes(0x99, 0x55, 0x22);
        var terrain = Quarry(new TerrainRamp(new Vector2(10, -5), new Vector2(40, -5), 6f, 2f, gravel));
        var ground = new TerrainHeightField(terrain);
        var mesh = TerrainMeshBuilder.Build(ground, terrain.Colours, 0);
        int n = ground.PointsPerSide;
        // Colours lie row by row, z choosing the row and x the column; adding half the size, 130
        // and 90, turns centred coordinates into distances from the corner.
        Propwash.Engine.Color At(float x, float z) => mesh.Colors![(int)MathF.Round((z + 90) / ground.CellSize.Y) * n + (int)MathF.Round((x + 130) / ground.CellSize.X)];
        Assert.Equal(gravel.G, At(25, -5).G, 3);
        Assert.NotEqual(gravel.G, At(24, 20).G, 2);
    }

    [Fact]
    public void Every_grid_point_holds_its_own_shape_height_exactly()
    {
        // Rows are worked out side by side: each must land at its own place, on a ground wider than deep.
        var terrain = Quarry(new TerrainRamp(new Vector2(10, -5), new Vector2(60, 30), 6f, 2f, null)) with { Resolution = 97 };
        var ground = new TerrainHeightField(terrain);
        for (int j = 0; j < ground.PointsPerSide; j++)
            for (int i = 0; i < ground.PointsPerSide; i++)
            {
                var p = ground.Point(i, j);
                // No tolerance: the grid must hold the very float that ShapeHeight returns.
                Assert.Equal(TerrainHeightField.ShapeHeight(terrain, new Vector2(p.X, p.Z)), ground[i, j]);
            }
    }
}
