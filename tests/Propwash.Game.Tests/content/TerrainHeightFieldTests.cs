/*
 * Checks the generated terrain: the heights that TerrainHeightField answers, the mesh that
 * TerrainMeshBuilder makes from it, and the colours by height and slope. Hills gives the tests one
 * rolling landscape, optionally with flattened areas. Height queries have to agree with the drawn
 * triangles, or things placed by HeightAt would float above the visible ground or sink into it.
 */
using System.Numerics;
using Propwash.Engine.Rendering;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Content;

public sealed class TerrainHeightFieldTests
{
    /// <summary>
    /// 24 cells over 120 by 80 m make each cell 5 m along x and about 3.3 m along z. A new
    /// definition is built on each call, so grounds made from separate calls match only because
    /// seed and shape are equal.
    /// </summary>
    private static TerrainDefinition Hills(params TerrainFlattenArea[] flatten) => new()
    {
        Size = new Vector2(120, 80),
        Resolution = 24,
        Height = new TerrainHeightShape { Kind = HeightShapeKind.RollingHills, AmplitudeMetres = 6, ScaleMetres = 30, Octaves = 3, Seed = 9, EdgeRiseMetres = 5 },
        Flatten = flatten,
        Colours = new TerrainColours { Bands = [new(0, Propwash.Engine.Color.Green)] },
    };

    [Fact]
    public void Heights_follow_the_mesh_triangles_at_points_and_across_the_diagonal()
    {
        var ground = new TerrainHeightField(Hills());
        var mesh = TerrainMeshBuilder.Build(ground, Hills().Colours, 9);
        int n = ground.PointsPerSide;
        for (int j = 0; j < ground.Resolution; j += 5)
        for (int i = 0; i < ground.Resolution; i += 5)
        {
            // Vertices are stored row by row along x, with n = 25 points to a row, one more than
            // the cells.
            var p = mesh.Vertices[j * n + i];
            Assert.Equal(p.Y, ground.HeightAt(p.X, p.Z), 4);
            // The middle of a cell lies on its (0,1)-(1,0) diagonal: the mean of those two corners.
            var a = mesh.Vertices[(j + 1) * n + i];
            var b = mesh.Vertices[j * n + i + 1];
            var mid = (a + b) / 2f;
            Assert.Equal(mid.Y, ground.HeightAt(mid.X, mid.Z), 4);
        }
    }

    [Fact]
    public void The_mesh_faces_up_and_carries_a_colour_per_vertex()
    {
        var definition = Hills();
        var ground = new TerrainHeightField(definition);
        var mesh = TerrainMeshBuilder.Build(ground, definition.Colours, 9);
        // 24 cells need 25 points per side, and each cell is two triangles of three indices.
        Assert.Equal(25 * 25, mesh.Vertices.Length);
        Assert.Equal(24 * 24 * 6, mesh.Indices.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var v = mesh.Vertices;
            // The cross product of two edges follows the winding order, so a positive Y means that
            // the triangle's front is turned up.
            var normal = Vector3.Cross(v[mesh.Indices[t + 1]] - v[mesh.Indices[t]], v[mesh.Indices[t + 2]] - v[mesh.Indices[t]]);
            Assert.True(normal.Y > 0, $"triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void A_flattened_area_is_level_at_its_height_and_blends_back_outside()
    {
        var area = new TerrainFlattenArea(new Vector2(10, -5), 8, 10, 1.5f);
        var ground = new TerrainHeightField(Hills(area));
        var raw = new TerrainHeightField(Hills());
        // Within one 5 m cell of the rim the grid blends with the points outside.
        for (float dx = -3; dx <= 3; dx += 1.5f)
            Assert.Equal(1.5f, ground.HeightAt(10 + dx, -5), 0.01f);
        // Radius 8 and falloff 10 end the blend at 18 m, so at 25 m the ground must equal the
        // unflattened one.
        Assert.Equal(raw.HeightAt(10 + 25, -5), ground.HeightAt(10 + 25, -5), 3);
    }

    [Fact]
    public void The_ground_outside_the_terrain_is_the_rim_height_and_the_same_seed_gives_the_same_ground()
    {
        var ground = new TerrainHeightField(Hills());
        // The terrain is 120 m wide about the origin, so x = 60 is its rim and x = 500 takes the
        // rim's height at the same z.
        Assert.Equal(ground.HeightAt(60, 10), ground.HeightAt(500, 10), 4);
        var again = new TerrainHeightField(Hills());
        Assert.Equal(ground.HeightAt(13.3f, -7.1f), again.HeightAt(13.3f, -7.1f));
        var other = new TerrainHeightField(Hills() with { Height = Hills().Height with { Seed = 10 } });
        Assert.NotEqual(ground.HeightAt(13.3f, -7.1f), other.HeightAt(13.3f, -7.1f));
    }

    [Fact]
    public void Colours_blend_by_height_and_turn_to_the_slope_colour_on_steep_ground()
    {
        var colours = new TerrainColours
        {
            Bands = [new(0, new(0, 1, 0)), new(10, new(1, 1, 1))],
            Slope = new(1, 0, 0),
            SlopeFromDeg = 20,
            SlopeToDeg = 40,
        };
        // Heights below the first band or above the last take that band's colour. Between them the
        // blend is linear: 5 of 10 m gives half green, half white.
        Assert.Equal(new Propwash.Engine.Color(0, 1, 0), TerrainMeshBuilder.ColourAt(colours, new(0, -3, 0), Vector3.UnitY, 1));
        Assert.Equal(new Propwash.Engine.Color(0.5f, 1, 0.5f), TerrainMeshBuilder.ColourAt(colours, new(0, 5, 0), Vector3.UnitY, 1));
        Assert.Equal(new Propwash.Engine.Color(1, 1, 1), TerrainMeshBuilder.ColourAt(colours, new(0, 50, 0), Vector3.UnitY, 1));
        // This normal leans 45 degrees from upright, past SlopeToDeg at 40, so the slope colour
        // replaces the band colour completely.
        var steep = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.Equal(new Propwash.Engine.Color(1, 0, 0), TerrainMeshBuilder.ColourAt(colours, new(0, 0, 0), steep, 1));
    }
}
