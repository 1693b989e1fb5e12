using System.Numerics;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// Cuts a grid mesh (terrain) into square tiles of whole cells, each with coarser levels of detail for when it is
/// far away: level L keeps every 2^L-th grid line inside the tile but every vertex of its border, joined to the
/// coarse inside by a ring of triangles. Neighbouring tiles therefore always share the same border whatever
/// their levels, so no cracks open between them and no skirts are needed.
/// </summary>
internal static class GridTiles
{
    /// <summary>Coarser levels a tile can have beyond its full one.</summary>
    public const int CoarserLevels = 2;

    /// <summary>
    /// One tile: per level (0 the full grid) the source vertex of each tile vertex and the triangles over those,
    /// and how far (metres, up or down) that level's surface strays from the grid's at worst.
    /// </summary>
    internal sealed record Tile(List<(int[] VertexMap, int[] Indices)> Levels, float[] LevelErrors, float CellMetres);

    /// <summary>
    /// Tiles of about <paramref name="tileTriangles"/> triangles each over a grid of <paramref name="cells"/>²
    /// cells (vertices row by row, as <see cref="Propwash.Engine.Rendering.Mesh.GridIndices"/> reads them). A tile
    /// too small for a coarser level repeats the one before it.
    /// </summary>
    public static List<Tile> Build(int cells, Vector3[] vertices, int tileTriangles)
    {
        int perSide = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(2.0 * cells * cells / tileTriangles)));
        // Whole multiples of the coarsest step, so most tiles thin out evenly.
        int step = 1 << CoarserLevels;
        int tileCells = (cells + perSide - 1) / perSide;
        tileCells = (tileCells + step - 1) / step * step;
        var tiles = new List<Tile>();
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        for (int r0 = 0; r0 < cells; r0 += tileCells)
            for (int c0 = 0; c0 < cells; c0 += tileCells)
            {
                int c1 = Math.Min(c0 + tileCells, cells), r1 = Math.Min(r0 + tileCells, cells);
                var levels = new List<(int[], int[])> { Compact(Full(cells, c0, c1, r0, r1), remap) };
                var errors = new float[CoarserLevels + 1];
                for (int level = 1; level <= CoarserLevels; level++)
                {
                    var coarse = Coarse(cells, c0, c1, r0, r1, 1 << level);
                    levels.Add(coarse is null ? levels[^1] : Compact(coarse, remap));
                    errors[level] = coarse is null ? errors[level - 1] : Error(cells, vertices, coarse);
                }
                tiles.Add(new Tile(levels, errors, LongestEdge(cells, vertices, c0, c1, r0, r1)));
            }
        return tiles;
    }

    private static int Vertex(int cells, int col, int row) => row * (cells + 1) + col;

    /// <summary>Every cell of the tile, split as the whole grid is.</summary>
    private static List<int> Full(int cells, int c0, int c1, int r0, int r1)
    {
        var indices = new List<int>((c1 - c0) * (r1 - r0) * 6);
        var cols = Range(c0, c1, 1);
        var rows = Range(r0, r1, 1);
        AddCells(cells, cols, rows, indices);
        return indices;
    }

    /// <summary>
    /// The tile with every <paramref name="step"/>-th line inside and its whole border; null when the tile is
    /// too small to leave a coarse inside.
    /// </summary>
    private static List<int>? Coarse(int cells, int c0, int c1, int r0, int r1, int step)
    {
        if (c1 - c0 < 2 * step || r1 - r0 < 2 * step) return null;
        var cols = Range(c0 + step, c1 - step, step);
        var rows = Range(r0 + step, r1 - step, step);
        var indices = new List<int>();
        AddCells(cells, cols, rows, indices);

        // Both loops run the same way round from the same corner; a vertex's place on its loop is its side
        // (0–3) plus how far along that side it lies, so the corners of the two loops meet at whole numbers.
        var outer = Loop(cells, Range(c0, c1, 1), Range(r0, r1, 1));
        var inner = Loop(cells, cols, rows);
        int i = 0, j = 0;
        while (i < outer.Count || j < inner.Count)
        {
            var o0 = outer[i % outer.Count];
            var n0 = inner[j % inner.Count];
            bool takeOuter = j >= inner.Count
                || (i < outer.Count && NextPlace(outer, i) <= NextPlace(inner, j));
            if (takeOuter)
            {
                AddTriangle(cells, indices, o0.Vertex, outer[(i + 1) % outer.Count].Vertex, n0.Vertex);
                i++;
            }
            else
            {
                AddTriangle(cells, indices, o0.Vertex, inner[(j + 1) % inner.Count].Vertex, n0.Vertex);
                j++;
            }
        }
        return indices;
    }

    private static float NextPlace(List<(int Vertex, float Place)> loop, int k) => k + 1 < loop.Count ? loop[k + 1].Place : 4f;

    /// <summary>Grid lines from <paramref name="from"/> to <paramref name="to"/> every <paramref name="step"/>, always ending on <paramref name="to"/>.</summary>
    private static List<int> Range(int from, int to, int step)
    {
        var lines = new List<int>();
        for (int k = from; k < to; k += step) lines.Add(k);
        lines.Add(to);
        return lines;
    }

    private static void AddCells(int cells, List<int> cols, List<int> rows, List<int> indices)
    {
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int c = 0; c + 1 < cols.Count; c++)
            {
                int a = Vertex(cells, cols[c], rows[r]), right = Vertex(cells, cols[c + 1], rows[r]);
                int forward = Vertex(cells, cols[c], rows[r + 1]), both = Vertex(cells, cols[c + 1], rows[r + 1]);
                Add(indices, a, forward, right);
                Add(indices, right, forward, both);
            }
    }

    /// <summary>The rectangle's border vertices, along its first row, up its last column, back along its last row and down its first column.</summary>
    private static List<(int Vertex, float Place)> Loop(int cells, List<int> cols, List<int> rows)
    {
        var loop = new List<(int, float)>();
        int cn = cols.Count - 1, rn = rows.Count - 1;
        float Along(List<int> lines, int k) => (lines[k] - lines[0]) / (float)(lines[^1] - lines[0]);
        for (int c = 0; c < cn; c++) loop.Add((Vertex(cells, cols[c], rows[0]), Along(cols, c)));
        for (int r = 0; r < rn; r++) loop.Add((Vertex(cells, cols[cn], rows[r]), 1f + Along(rows, r)));
        for (int c = cn; c > 0; c--) loop.Add((Vertex(cells, cols[c], rows[rn]), 3f - Along(cols, c)));
        for (int r = rn; r > 0; r--) loop.Add((Vertex(cells, cols[0], rows[r]), 4f - Along(rows, r)));
        return loop;
    }

    /// <summary>Adds a triangle of the ring turned the way the grid's own triangles turn (seen from above).</summary>
    private static void AddTriangle(int cells, List<int> indices, int a, int b, int c)
    {
        // Grid coordinates are enough to tell the turn: the ring never folds over.
        int n = cells + 1;
        long cross = (long)(b % n - a % n) * (c / n - a / n) - (long)(b / n - a / n) * (c % n - a % n);
        if (cross == 0) return;
        // The grid's first triangle (a, forward, right) turns negative in (column, row).
        if (cross < 0) Add(indices, a, b, c);
        else Add(indices, a, c, b);
    }

    private static void Add(List<int> indices, int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// The largest height difference between a grid vertex and the coarse triangle above or below it: each
    /// triangle is walked over the grid vertices it covers, located by their grid coordinates.
    /// </summary>
    private static float Error(int cells, Vector3[] vertices, List<int> triangles)
    {
        int n = cells + 1;
        float worst = 0f;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            int ax = a % n, az = a / n, bx = b % n, bz = b / n, cx = c % n, cz = c / n;
            long area = (long)(bx - ax) * (cz - az) - (long)(bz - az) * (cx - ax);
            if (area == 0) continue;
            for (int z = Math.Min(az, Math.Min(bz, cz)); z <= Math.Max(az, Math.Max(bz, cz)); z++)
                for (int x = Math.Min(ax, Math.Min(bx, cx)); x <= Math.Max(ax, Math.Max(bx, cx)); x++)
                {
                    // Barycentric weights in grid units; a vertex on an edge counts for both triangles alike.
                    long wa = (long)(bx - x) * (cz - z) - (long)(bz - z) * (cx - x);
                    long wb = (long)(cx - x) * (az - z) - (long)(cz - z) * (ax - x);
                    long wc = area - wa - wb;
                    if (area > 0 ? wa < 0 || wb < 0 || wc < 0 : wa > 0 || wb > 0 || wc > 0) continue;
                    float y = (wa * vertices[a].Y + wb * vertices[b].Y + wc * vertices[c].Y) / area;
                    worst = MathF.Max(worst, MathF.Abs(vertices[z * n + x].Y - y));
                }
        }
        return worst;
    }

    /// <summary>
    /// Gives the triangles their own compact vertex numbering: the source vertex of each, and indices into those.
    /// <paramref name="remap"/> (one entry a grid vertex, all −1) is handed back as it came.
    /// </summary>
    private static (int[], int[]) Compact(List<int> indices, int[] remap)
    {
        var map = new List<int>();
        var local = new int[indices.Count];
        for (int k = 0; k < indices.Count; k++)
        {
            int source = indices[k];
            if (remap[source] < 0)
            {
                remap[source] = map.Count;
                map.Add(source);
            }
            local[k] = remap[source];
        }
        foreach (int source in map) remap[source] = -1;
        return (map.ToArray(), local);
    }

    /// <summary>The longest cell edge in the tile, measured in space (a cliff's cells count as tall as they are): what a coarser level's cells grow from.</summary>
    private static float LongestEdge(int cells, Vector3[] vertices, int c0, int c1, int r0, int r1)
    {
        float longest = 0f;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                var p = vertices[Vertex(cells, c, r)];
                if (c < c1) longest = MathF.Max(longest, Vector3.Distance(p, vertices[Vertex(cells, c + 1, r)]));
                if (r < r1) longest = MathF.Max(longest, Vector3.Distance(p, vertices[Vertex(cells, c, r + 1)]));
            }
        return longest;
    }
}
