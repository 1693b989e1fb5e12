using System.Numerics;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// One piece of a mesh on the GPU and the sphere around it in the mesh's own (engine) coordinates, for culling.
/// A tile of a grid also has coarser levels: their cells grow from <paramref name="CellMetres"/> by two each
/// level, and their surface strays from the full one by up to <paramref name="CoarserErrors"/> metres.
/// </summary>
internal readonly record struct MeshPart(Raylib_cs.Mesh Mesh, Vector3 Centre, float Radius, Raylib_cs.Mesh[]? Coarser = null,
    float CellMetres = 0f, float[]? CoarserErrors = null)
{
    /// <summary>The piece at <paramref name="level"/> of detail (0 the full one), or its coarsest.</summary>
    public Raylib_cs.Mesh At(int level) => level <= 0 || Coarser is not { Length: > 0 } coarser ? Mesh : coarser[Math.Min(level, coarser.Length) - 1];

    /// <summary>
    /// The coarsest level that, seen from <paramref name="nearestMetres"/> away, keeps its cells within
    /// <paramref name="maxCellPixels"/> and its surface within <paramref name="maxErrorPixels"/> of the full one
    /// on screen; 0 (full) when either limit is 0 or the piece has no coarser level.
    /// </summary>
    public int LevelFor(float nearestMetres, float focalPixels, float maxCellPixels, float maxErrorPixels, float scale)
    {
        if (Coarser is not { Length: > 0 } coarser || CoarserErrors is not { } errors || !(maxCellPixels > 0f) || !(maxErrorPixels > 0f)) return 0;
        float pixelsPerMetre = scale * focalPixels / MathF.Max(nearestMetres, 0.01f);
        int level = 0;
        while (level < coarser.Length && CellMetres * (2 << level) * pixelsPerMetre <= maxCellPixels
               && errors[level] * pixelsPerMetre <= maxErrorPixels)
            level++;
        return level;
    }
}
