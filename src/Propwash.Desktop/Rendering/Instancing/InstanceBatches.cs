using System.Numerics;
using Propwash.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering.Instancing;

/// <summary>
/// One frame's copies of the shared primitive meshes, grouped so each mesh and surface is one instanced draw
/// instead of one draw per copy. Batches keep the order their first copy came in, and copies keep theirs
/// within a batch, so a list added nearest first is still drawn roughly front to back. Every copy carries
/// its own model matrix, normal matrix and colour; what the copies share (glow, gloss, lighting on or off) is
/// the batch's. Reused from frame to frame: a steady frame adds and lays out without allocating.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Floats per copy: the model matrix's four columns, the normal matrix's three, the colour.</summary>
    public const int FloatsPerInstance = 16 + 9 + 4;

    private readonly Dictionary<BatchKey, int> _index = new();
    private readonly List<InstanceBatch> _batches = new(32);
    private readonly List<Copy> _copies = new(1024);
    private float[] _data = new float[1024 * FloatsPerInstance];
    private int[] _next = new int[32];

    public int BatchCount => _batches.Count;

    public int InstanceCount => _copies.Count;

    public ReadOnlySpan<InstanceBatch> Batches => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_batches);

    /// <summary>The laid-out copies, batch after batch (after <see cref="Finish"/>).</summary>
    public ReadOnlySpan<float> Data => _data.AsSpan(0, _copies.Count * FloatsPerInstance);

    public void Clear()
    {
        _index.Clear();
        _batches.Clear();
        _copies.Clear();
    }

    /// <summary>
    /// Adds the part of a solid mesh draw as a copy when it is a shared primitive, at its pose this frame and in its
    /// material's look; a built mesh (terrain, baked interiors) is left to draw on its own.
    /// </summary>
    public bool TryAdd(in MeshDraw draw, in RlMesh part)
    {
        var renderer = draw.Renderer;
        if (renderer.Mesh is not null) return false;
        var m = renderer.Material;
        Add(part, new InstanceSurface(RenderColor.ToVector(m.Emission), Math.Clamp(m.Smoothness, 0f, 1f), m.Unlit), GlSpace.ModelMatrix(draw.World),
            ColourOf(m.Color));
        return true;
    }

    /// <summary>A material's colour as the single-draw path hands it to the shader: through 8 bits a channel.</summary>
    public static Vector4 ColourOf(Color c)
    {
        var b = RenderColor.ToBytes(c);
        return new Vector4(b.R, b.G, b.B, b.A) / 255f;
    }

    /// <summary>Adds one copy of <paramref name="mesh"/>; <paramref name="model"/> in raylib's layout, <paramref name="colour"/> in [0, 1].</summary>
    public void Add(in RlMesh mesh, InstanceSurface surface, in Matrix4x4 model, Vector4 colour)
    {
        var key = new BatchKey(mesh.VaoId, surface);
        if (!_index.TryGetValue(key, out int batch))
        {
            batch = _batches.Count;
            _index.Add(key, batch);
            _batches.Add(new InstanceBatch(mesh, surface, 0, 0));
        }
        _batches[batch] = _batches[batch] with { Count = _batches[batch].Count + 1 };
        _copies.Add(new Copy(batch, model, colour));
    }

    /// <summary>Lays the copies out batch after batch and gives each batch its first copy.</summary>
    public void Finish()
    {
        if (_next.Length < _batches.Count) _next = new int[Math.Max(_batches.Count, _next.Length * 2)];
        int start = 0;
        for (int b = 0; b < _batches.Count; b++)
        {
            _batches[b] = _batches[b] with { First = start };
            _next[b] = start;
            start += _batches[b].Count;
        }
        int floats = _copies.Count * FloatsPerInstance;
        if (_data.Length < floats) _data = new float[Math.Max(floats, _data.Length * 2)];
        for (int i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            Write(_data.AsSpan(_next[copy.Batch]++ * FloatsPerInstance, FloatsPerInstance), copy.Model, copy.Colour);
        }
    }

    /// <summary>
    /// One copy as the shader reads it: GL matrices are column after column, and raylib's layout keeps a
    /// column's entries in one field index (M1j … M4j). The normal matrix is the inverse transpose, as the
    /// single-draw path hands it over.
    /// </summary>
    private static void Write(Span<float> to, in Matrix4x4 m, Vector4 colour)
    {
        to[0] = m.M11; to[1] = m.M21; to[2] = m.M31; to[3] = m.M41;
        to[4] = m.M12; to[5] = m.M22; to[6] = m.M32; to[7] = m.M42;
        to[8] = m.M13; to[9] = m.M23; to[10] = m.M33; to[11] = m.M43;
        to[12] = m.M14; to[13] = m.M24; to[14] = m.M34; to[15] = m.M44;
        Matrix4x4.Invert(m, out var inverse);
        var n = Matrix4x4.Transpose(inverse);
        to[16] = n.M11; to[17] = n.M21; to[18] = n.M31;
        to[19] = n.M12; to[20] = n.M22; to[21] = n.M32;
        to[22] = n.M13; to[23] = n.M23; to[24] = n.M33;
        to[25] = colour.X; to[26] = colour.Y; to[27] = colour.Z; to[28] = colour.W;
    }

    private readonly record struct BatchKey(uint VaoId, InstanceSurface Surface);

    private readonly record struct Copy(int Batch, Matrix4x4 Model, Vector4 Colour);
}
