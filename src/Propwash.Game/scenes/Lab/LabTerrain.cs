using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes.Lab;

/// <summary>
/// The Lab's ground: a mown flying field, flat around the pad, rising into rolling hills and a ring of
/// higher ground far out. Heights in metres; the grid is one built mesh with vertex colours, its rows and
/// columns 1.5 m apart around the field and spreading to 6 m towards the far edges, where the fog is thick.
/// </summary>
internal static class LabTerrain
{
    public const float SizeMetres = 480f;
    public const int Cells = 160;
    public const float FieldRadius = 34f;

    public static float HeightAt(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float hills = MathF.Sin(x * 0.021f + 1.3f) * MathF.Cos(z * 0.017f - 0.4f) * 7f
                      + MathF.Sin(x * 0.047f + z * 0.039f) * 2.2f
                      + MathF.Sin(z * 0.09f - x * 0.031f) * 0.7f
                      + 4f;
        float ring = MathF.Max(0f, r - 110f) * 0.16f;
        return SmoothStep(FieldRadius, 80f, r) * (hills + ring);
    }

    public static Mesh BuildMesh()
    {
        int n = Cells + 1;
        var vertices = new Vector3[n * n];
        var colors = new Color[n * n];
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                float x = GridLine(ix), z = GridLine(iz);
                float y = HeightAt(x, z);
                vertices[iz * n + ix] = new Vector3(x, y, z);
                colors[iz * n + ix] = GroundColour(x, y, z);
            }
        }

        var mesh = new Mesh();
        mesh.SetGrid(Cells, vertices, colors: colors);
        return mesh;
    }

    /// <summary>Where grid line <paramref name="i"/> runs: f(u) = h/2·(u + u³) over u in [-1, 1], dense in the middle.</summary>
    private static float GridLine(int i)
    {
        float u = i * 2f / Cells - 1f;
        return SizeMetres / 4f * (u + u * u * u);
    }

    private static Color GroundColour(float x, float y, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        var meadow = new Color(0.34f, 0.52f, 0.23f);
        var dry = new Color(0.55f, 0.56f, 0.33f);
        var deep = new Color(0.24f, 0.4f, 0.2f);
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.13f + MathF.Sin(z * 0.07f) * 2f) * MathF.Cos(z * 0.11f - x * 0.03f);
        var c = Color.Lerp(deep, meadow, patch);
        c = Color.Lerp(c, dry, MathX.Clamp01((y - 6f) / 14f));

        // Mowing stripes on the flying field, fading out at its edge.
        float stripe = (MathF.Floor((x + 1001f) / 6f) % 2f) == 0f ? 1.07f : 0.94f;
        float inField = 1f - SmoothStep(FieldRadius - 8f, FieldRadius + 4f, r);
        var field = new Color(0.4f, 0.6f, 0.27f) * stripe;
        return Color.Lerp(c, field, inField);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = MathX.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }
}
