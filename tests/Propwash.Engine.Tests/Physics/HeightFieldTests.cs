using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>
/// A height-field terrain under thin, fast bodies: launched at its triangle seams, edges and corners at
/// speed, steep or skimming, spinning or not, a drone-sized box never ends a step with its centre below
/// the surface.
/// </summary>
public class HeightFieldTests
{
    private const int Cells = 16;
    private const float Side = 32f; // 2 m cells
    private static readonly Vector3 DroneSize = new(0.28f, 0.05f, 0.28f);

    public enum Spot
    {
        CellEdgeAlongX,
        CellEdgeAlongZ,
        DiagonalSeam,
        GridCorner,
        RidgeCrest,
        ValleyFloor,
    }

    public static TheoryData<Spot, float, float, float> Launches()
    {
        var data = new TheoryData<Spot, float, float, float>();
        foreach (var spot in Enum.GetValues<Spot>())
        foreach (float speed in new[] { 3f, 15f, 60f })
        foreach (float angle in new[] { 90f, 30f, 5f })
        foreach (float spin in new[] { 0f, 30f })
            data.Add(spot, speed, angle, spin);
        return data;
    }

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_thin_fast_body_never_ends_a_step_below_the_ground(Spot spot, float speed, float angleDeg, float spin)
    {
        using var scene = new PhysicsScene();
        var heights = Bumpy();
        AddField(scene.Runtime, heights);
        var target = Target(spot, heights);
        // Coming in along +x (and a little +z, so it meets seams at a slant), angleDeg below the horizontal.
        float a = angleDeg * MathX.Deg2Rad;
        var along = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        var direction = Vector3.Normalize(along * MathF.Cos(a) - Vector3.UnitY * MathF.Sin(a));
        var start = target - direction * MathF.Max(0.6f, speed * 0.05f);
        var drone = scene.Box(start, DroneSize, mass: 0.6f, rotation: MathX.FromEuler(10f, 25f, -15f));
        drone.Velocity = direction * speed;
        drone.AngularVelocity = new Vector3(0.3f, 1f, -0.5f) * spin;
        scene.Runtime.Tick(0f);

        for (int step = 0; step < 150; step++)
        {
            scene.Steps(1);
            var p = drone.Position;
            if (MathF.Abs(p.X) > Side / 2f - 0.5f || MathF.Abs(p.Z) > Side / 2f - 0.5f) break; // left the grid
            float depth = SurfaceHeight(heights, p.X, p.Z) - p.Y;
            Assert.True(depth < 0f, $"step {step}: centre {depth:F4} m under the surface at {p}, v {drone.Velocity}");
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(149f)]
    public void A_body_written_under_the_ground_is_on_it_after_the_next_step(float depth)
    {
        using var scene = new PhysicsScene();
        var heights = Bumpy();
        var field = AddField(scene.Runtime, heights);
        // Moved and stretched: the rule works in the field's own axes.
        field.Transform.Position = new Vector3(3f, -2f, 1f);
        field.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        var drone = scene.Box(new Vector3(0f, 30f, 0f), DroneSize, mass: 0.6f);
        scene.Runtime.Tick(0f);

        var at = new Vector2(4.3f, -2.6f);
        float surface = WorldSurface(heights, field, at);
        drone.Transform.Position = new Vector3(at.X, surface - depth, at.Y);
        drone.Velocity = new Vector3(2f, -5f, 0f);
        scene.Steps(1);

        // Resting on the slope with its lowest point: a few centimetres up, more where the slope is steep.
        Assert.InRange(drone.Position.Y - WorldSurface(heights, field, new Vector2(drone.Position.X, drone.Position.Z)), 0.015f, 0.4f);
        // Its speed into the slope is gone; along the slope it may slide on.
        var p = new Vector2(drone.Position.X, drone.Position.Z);
        const float d = 0.01f;
        var normal = Vector3.Normalize(new Vector3(
            -(WorldSurface(heights, field, p + new Vector2(d, 0f)) - WorldSurface(heights, field, p)) / d, 1f,
            -(WorldSurface(heights, field, p + new Vector2(0f, d)) - WorldSurface(heights, field, p)) / d));
        Assert.True(Vector3.Dot(drone.Velocity, normal) > -0.1f, $"still heading into the ground at {drone.Velocity}");
        scene.Advance(2.0);
        Assert.True(drone.Position.Y > WorldSurface(heights, field, new Vector2(drone.Position.X, drone.Position.Z)));
    }

    [Fact]
    public void Beyond_the_edge_of_the_grid_a_body_falls_past_it()
    {
        using var scene = new PhysicsScene();
        AddField(scene.Runtime, Bumpy());
        var drone = scene.Box(new Vector3(Side / 2f + 2f, 0f, 0f), DroneSize, mass: 0.6f);
        scene.Runtime.Tick(0f);

        scene.Advance(1.0);

        Assert.True(drone.Position.Y < -4f, $"held up at {drone.Position}");
    }

    [Fact]
    public void Rays_meet_the_height_field_on_its_triangles()
    {
        using var scene = new PhysicsScene();
        var heights = Bumpy();
        AddField(scene.Runtime, heights);
        foreach (var (x, z) in new[] { (0f, 0f), (2f, 4f), (3f, 5f), (-7.3f, 1.9f), (5.5f, -6.5f) })
        {
            Assert.True(scene.World.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, out var hit), $"nothing under ({x}, {z})");
            Assert.InRange(hit.Point.Y - SurfaceHeight(heights, x, z), -1e-3f, 1e-3f);
            Assert.IsType<HeightFieldCollider>(hit.Collider);
        }
    }

    public static TheoryData<float, float, int, int, float> BadGrids() => new()
    {
        { 0f, 10f, 4, 25, 0f },
        { float.PositiveInfinity, 10f, 4, 25, 0f },
        { 10f, 10f, 0, 1, 0f },
        { 10f, 10f, 4, 24, 0f },
        { 10f, 10f, 4, 25, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void A_bad_grid_is_refused_and_the_old_one_kept(float sizeX, float sizeZ, int cells, int count, float oddHeight)
    {
        using var scene = new PhysicsScene();
        var field = AddField(scene.Runtime, Bumpy());
        var heights = new float[count];
        heights[count / 2] = oddHeight;

        Assert.Throws<ArgumentException>(() => field.SetHeights(new Vector2(sizeX, sizeZ), cells, heights));
        Assert.Equal(Cells, field.CellsPerSide);
        Assert.True(scene.World.Raycast(new Vector3(1f, 50f, 1f), -Vector3.UnitY, 100f, out _));
    }

    // Ridges and valleys of a few metres with slopes up to ~45°, so seams are creases, not flat joins.
    private static float[] Bumpy()
    {
        int n = Cells + 1;
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
            heights[j * n + i] = 2f * MathF.Sin(i * 0.9f) * MathF.Cos(j * 0.7f) + 0.5f * ((i + j) % 2);
        return heights;
    }

    private static HeightFieldCollider AddField(Runtime runtime, float[] heights)
    {
        var obj = runtime.CreateObject("Terrain");
        var field = obj.AddComponent<HeightFieldCollider>();
        field.SetHeights(new Vector2(Side), Cells, heights);
        return field;
    }

    private static Vector3 Grid(float[] heights, int i, int j)
    {
        float cell = Side / Cells;
        return new Vector3(-Side / 2f + i * cell, heights[j * (Cells + 1) + i], -Side / 2f + j * cell);
    }

    // Where on the surface each kind of seam is met: the middle of a cell edge, of a diagonal, a corner.
    private static Vector3 Target(Spot spot, float[] heights)
    {
        Vector3 Mid(Vector3 a, Vector3 b) => (a + b) / 2f;
        return spot switch
        {
            Spot.CellEdgeAlongX => Mid(Grid(heights, 9, 8), Grid(heights, 10, 8)),
            Spot.CellEdgeAlongZ => Mid(Grid(heights, 9, 8), Grid(heights, 9, 9)),
            Spot.DiagonalSeam => Mid(Grid(heights, 9, 9), Grid(heights, 10, 8)),
            Spot.GridCorner => Grid(heights, 9, 8),
            Spot.RidgeCrest => Grid(heights, 2, 0 + 9), // sin peaks near i = 2
            _ => Grid(heights, 5, 9), // sin troughs near i = 5
        };
    }

    // The surface by the grid's own rule, worked out here apart from the collider: each cell split along
    // its (i, j + 1)-(i + 1, j) diagonal.
    private static float SurfaceHeight(float[] heights, float x, float z)
    {
        float cell = Side / Cells;
        float gx = Math.Clamp((x + Side / 2f) / cell, 0f, Cells), gz = Math.Clamp((z + Side / 2f) / cell, 0f, Cells);
        int i = Math.Min((int)gx, Cells - 1), j = Math.Min((int)gz, Cells - 1);
        float u = gx - i, w = gz - j;
        float h00 = Grid(heights, i, j).Y, h10 = Grid(heights, i + 1, j).Y, h01 = Grid(heights, i, j + 1).Y, h11 = Grid(heights, i + 1, j + 1).Y;
        return u + w <= 1f
            ? h00 + u * (h10 - h00) + w * (h01 - h00)
            : h11 + (1f - u) * (h01 - h11) + (1f - w) * (h10 - h11);
    }

    private static float WorldSurface(float[] heights, HeightFieldCollider field, Vector2 xz)
    {
        var t = field.Transform;
        var scale = t.LocalScale;
        float localX = (xz.X - t.Position.X) / scale.X, localZ = (xz.Y - t.Position.Z) / scale.Z;
        return t.Position.Y + scale.Y * SurfaceHeight(heights, localX, localZ);
    }
}
