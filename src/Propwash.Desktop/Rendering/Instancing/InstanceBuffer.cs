using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering.Instancing;

/// <summary>
/// The GPU side of <see cref="InstanceBatches"/>: one dynamic vertex buffer holding a frame's copies, read by
/// the instanced shaders at fixed attribute locations (<see cref="FirstLocation"/> on: model matrix, normal
/// matrix, colour). The buffer grows when a frame needs more and is otherwise rewritten in place.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>Past raylib's own mesh attributes (0–7).</summary>
    public const uint FirstLocation = 8;

    private const int Stride = InstanceBatches.FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private uint _vbo;
    private int _capacityBytes;

    /// <summary>Sends the frame's copies to the GPU.</summary>
    public void Upload(ReadOnlySpan<float> data)
    {
        int bytes = data.Length * sizeof(float);
        if (bytes == 0) return;
        fixed (float* p = data)
        {
            if (bytes > _capacityBytes)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _capacityBytes = Math.Max(bytes, _capacityBytes * 2);
                _vbo = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        }
    }

    /// <summary>Draws one batch's copies with the shader in use; the copies' attributes are let go afterwards so single draws of the same mesh are unaffected.</summary>
    public void Draw(in InstanceBatch batch)
    {
        var mesh = batch.Mesh;
        if (_vbo == 0 || batch.Count == 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = batch.First * Stride;
        // Four columns of the model matrix, three of the normal matrix, then the colour.
        for (uint i = 0; i < 4; i++) Attribute(FirstLocation + i, 4, offset + (int)i * 16);
        for (uint i = 0; i < 3; i++) Attribute(FirstLocation + 4 + i, 3, offset + 64 + (int)i * 12);
        Attribute(FirstLocation + 7, 4, offset + 100);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        for (uint i = 0; i < 8; i++)
        {
            Rlgl.SetVertexAttributeDivisor(FirstLocation + i, 0);
            Rlgl.DisableVertexAttribute(FirstLocation + i);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacityBytes = 0;
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
