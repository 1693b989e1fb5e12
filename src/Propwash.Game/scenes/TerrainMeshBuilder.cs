using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// Turns a height field into the terrain mesh (one vertex per grid point, coloured by height, slope and a
/// seeded mottling) and into its collider, on the same triangles.
/// </summary>
public static class TerrainMeshBuilder
{
    /// <summary>Gives the terrain object a height-field collider of the ground's grid.</summary>
    public static HeightFieldCollider AddCollider(SceneObject terrain, TerrainHeightField ground)
    {
        int n = ground.PointsPerSide;
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
            heights[j * n + i] = ground[i, j];
        var collider = terrain.AddComponent<HeightFieldCollider>();
        collider.SetHeights(ground.Size, ground.Resolution, heights);
        return collider;
    }

    public static Mesh Build(TerrainHeightField ground, TerrainColours colours, int seed)
    {
        int n = ground.PointsPerSide;
        var vertices = new Vector3[n * n];
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
            vertices[j * n + i] = ground.Point(i, j);

        // Split along the (0,1)-(1,0) diagonal, as TerrainHeightField.HeightAt reads it; both face up.
        var indices = Mesh.GridIndices(ground.Resolution);

        var normals = Mesh.ComputeNormals(vertices, indices);
        var tints = new Color[vertices.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            tints[v] = ColourAt(colours, vertices[v], normals[v], seed);
            foreach (var ramp in ground.Ramps)
            {
                if (ramp.Colour is not { } gravel) continue;
                float weight = TerrainHeightField.RampWeight(ramp, new Vector2(vertices[v].X, vertices[v].Z), out _);
                if (weight > 0f) tints[v] = Color.Lerp(tints[v], gravel, weight);
            }
        }

        var mesh = new Mesh();
        mesh.SetGrid(ground.Resolution, vertices, normals, tints);
        return mesh;
    }

    /// <summary>The ground colour at a point with the given surface normal.</summary>
    public static Color ColourAt(TerrainColours colours, Vector3 point, Vector3 normal, int seed)
    {
        var bands = colours.Bands;
        Color colour = bands[0].Colour;
        for (int b = 1; b < bands.Count; b++)
        {
            if (point.Y <= bands[b - 1].HeightMetres) break;
            float t = MathX.InverseLerp(bands[b - 1].HeightMetres, bands[b].HeightMetres, point.Y);
            colour = Color.Lerp(bands[b - 1].Colour, bands[b].Colour, t);
        }
        float slopeDeg = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * 180f / MathF.PI;
        colour = Color.Lerp(colour, colours.Slope, TerrainHeightField.SmoothStep(colours.SlopeFromDeg, colours.SlopeToDeg, slopeDeg));
        if (colours.Variation > 0f)
        {
            // Two scales of mottling: patches of a few metres over broad sweeps.
            float fine = GradientNoise.Sample(seed ^ 0x5EED, point.X / 6f, point.Z / 6f);
            float broad = GradientNoise.Sample(seed ^ 0x0B0A, point.X / 40f, point.Z / 40f);
            float k = 1f + colours.Variation * (0.55f * fine + 0.45f * broad);
            colour = new Color(MathX.Clamp01(colour.R * k), MathX.Clamp01(colour.G * k), MathX.Clamp01(colour.B * k), 1f);
        }
        return colour with { A = 1f };
    }
}
