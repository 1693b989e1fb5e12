using System.Numerics;
using System.Runtime.CompilerServices;
using Propwash.Desktop.Rendering.Instancing;
using Propwash.Desktop.Rendering.Meshes;
using Propwash.Engine.Logging;
using MeshRenderer = Propwash.Engine.Rendering.MeshRenderer;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// Sun shadows: a depth map rendered from the sun over a square around the part of the view nearest the camera.
/// The square follows the camera in whole texels so shadow edges do not crawl as it moves. Casters are drawn
/// back faces only, which keeps lit faces free of self-shadowing.
/// What never moves is drawn once into a kept map covering the square and a margin around it; it is
/// drawn again only when the square leaves the margin, the sun turns or a still caster changes. Each frame
/// puts back the texels the moving casters (bodies and what rides on them) covered last frame, keeps aside
/// those they are about to cover and draws them over the map, so a frame pays for the drone's shadow, not the whole scene's.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float HalfExtentMetres = 30f;
    private const float SunDistanceMetres = 200f;

    /// <summary>How far the view's square may wander inside the kept map before the still casters are drawn again.</summary>
    private const float MarginMetres = 6f;

    /// <summary>The tallest drop from a caster to the ground it shades that the pass allows for (cliffs, towers).</summary>
    private const float ShadowReachMetres = 60f;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100, Nearest = 0x2600;

    private readonly RenderTexture2D _target;
    private readonly RenderTexture2D _under;
    private readonly Shader _depthShader;
    private readonly Shader _depthInstanced;
    private readonly int _instancedViewProj;
    private readonly InstanceBatches _batches = new();
    private readonly InstanceBuffer _instances = new();
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private readonly int _marginTexels;
    private readonly int _mapSize;
    private Material _depthMaterial;

    private bool _stillKept;
    private Vector3 _stillSun;
    private Vector3 _stillCentre;
    private int _stillSignature;
    private Matrix4x4 _stillView, _stillProjection;
    // Texels the moving casters drew over last frame, their still depths kept aside in _under: x0, y0, x1, y1 (empty when x1 <= x0).
    private (int X0, int Y0, int X1, int Y1) _marked;

    /// <param name="size">Texels along the side of the view's square.</param>
    public ShadowMap(Log log, int size)
    {
        Size = size;
        _marginTexels = (int)MathF.Ceiling(MarginMetres / (2f * HalfExtentMetres / size));
        _mapSize = size + 2 * _marginTexels;
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertexInstanced, ShaderSource.DepthFragment);
        _instancedViewProj = Raylib.GetShaderLocation(_depthInstanced, "viewProj");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlProc.Find("glBindFramebuffer");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProc.Find("glBlitFramebuffer");

        _target = DepthTarget(_mapSize, out bool targetComplete);
        _under = DepthTarget(_mapSize, out bool stillComplete);
        IsValid = targetComplete && stillComplete && _bindFramebuffer is not null && _blit is not null
            && Raylib.IsShaderValid(_depthShader) && CompareOnLookup(_target.Depth.Id);
        if (!IsValid) log.Info("Shadows are off: this graphics driver cannot render the shadow map.");
    }

    public bool IsValid { get; }

    /// <summary>Texels along the side of the view's square (the quality's shadow map size).</summary>
    public int Size { get; }

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>World-to-light clip matrix of the last render (raylib layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>One texel in shadow-map texture coordinates.</summary>
    public float TexelSize => 1f / _mapSize;

    /// <summary>The view's square inside the map, in texture coordinates: its lower corner and its size.</summary>
    public Vector4 Window { get; private set; } = new(0f, 0f, 1f, 1f);

    /// <summary>How many times the still casters have been drawn (a kept map is reused in between).</summary>
    public int StillRedraws { get; private set; }

    public void Render(SceneSnapshot snapshot, GpuMeshCache meshes, in LightingState light, in FrameView view, RenderCounts counts)
    {
        var sun = light.TowardsSunGl;
        var centre = GlSpace.Point(view.Eye + view.Forward * (HalfExtentMetres * 0.55f));
        var look = -sun;
        var helperUp = MathF.Abs(look.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(look, helperUp));
        var up = Vector3.Cross(right, look);
        float texel = 2f * HalfExtentMetres / Size;
        float cx = Vector3.Dot(centre, right), cy = Vector3.Dot(centre, up);
        centre += right * (MathF.Floor(cx / texel) * texel - cx) + up * (MathF.Floor(cy / texel) * texel - cy);

        var towardsSun = light.TowardsSunEngine;
        // How far along the sun's rays a caster's shadow is followed: past the ground under anything in the map.
        float reach = MathF.Min(ShadowReachMetres / MathF.Max(towardsSun.Y, 0.05f), SunDistanceMetres);
        float mapHalf = HalfExtentMetres + _marginTexels * texel;

        var offset = centre - _stillCentre;
        // Half a texel of slack: the square's corners are whole texels apart, give or take rounding.
        float room = (_marginTexels - 0.5f) * texel;
        bool redraw = !_stillKept || sun != _stillSun || MathF.Abs(Vector3.Dot(offset, right)) > room || MathF.Abs(Vector3.Dot(offset, up)) > room
            || StillSignature(snapshot, meshes, _stillCentre, right, up, mapHalf) != _stillSignature;

        if (redraw)
        {
            _stillCentre = centre;
            _stillSun = sun;
            _stillView = Raymath.MatrixLookAt(centre + sun * SunDistanceMetres, centre, up);
            _stillProjection = Raymath.MatrixOrtho(-mapHalf, mapHalf, -mapHalf, mapHalf, 1.0, SunDistanceMetres * 2.0);
            _stillSignature = StillSignature(snapshot, meshes, centre, right, up, mapHalf);
            _stillKept = true;
            StillRedraws++;
        }
        var lightViewProjection = Raymath.MatrixMultiply(_stillView, _stillProjection);

        if (!redraw) Copy(_under, _target, _marked);
        Raylib.BeginTextureMode(_target);
        if (redraw) Raylib.ClearBackground(Raylib_cs.Color.White);
        FrameView.Begin3D(_stillView, _stillProjection);
        Rlgl.SetCullFace(0);
        if (redraw) DrawCasters(snapshot, meshes, view, moving: false, lightViewProjection, towardsSun, reach, right, up, mapHalf, counts);
        FrameView.End3D();
        Raylib.EndTextureMode();
        // Only what the moving casters are about to cover is kept aside, to put back next frame.
        MarkMoving(snapshot, meshes, view, towardsSun, reach, right, up, mapHalf, texel);
        Copy(_target, _under, _marked);
        Raylib.BeginTextureMode(_target);
        FrameView.Begin3D(_stillView, _stillProjection);
        Rlgl.SetCullFace(0);
        DrawCasters(snapshot, meshes, view, moving: true, lightViewProjection, towardsSun, reach, right, up, mapHalf, counts);
        Rlgl.SetCullFace(1);
        FrameView.End3D();
        Raylib.EndTextureMode();

        LightViewProjection = lightViewProjection;
        float across = 2f * mapHalf;
        var corner = centre - _stillCentre;
        Window = new Vector4(
            (Vector3.Dot(corner, right) + mapHalf - HalfExtentMetres) / across,
            (Vector3.Dot(corner, up) + mapHalf - HalfExtentMetres) / across,
            2f * HalfExtentMetres / across,
            2f * HalfExtentMetres / across);
    }

    /// <summary>
    /// Draws the still casters (for the kept map: all in its square, whether or not the view sees their shadow now)
    /// or the moving ones (only those whose shadow can fall into the view).
    /// </summary>
    private void DrawCasters(SceneSnapshot snapshot, GpuMeshCache meshes, in FrameView view, bool moving, in Matrix4x4 lightViewProjection,
        Vector3 towardsSun, float reach, Vector3 right, Vector3 up, float mapHalf, RenderCounts counts)
    {
        bool instancing = Raylib.IsShaderValid(_depthInstanced);
        _batches.Clear();
        var meshList = snapshot.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var draw = meshList[i];
            if (!Takes(draw, meshes, view, moving, towardsSun, reach, right, up, mapHalf, out float radius)) continue;
            var r = draw.Renderer;
            var world = draw.World;
            // As fine as the object is drawn on screen: a coarser outline would show in its shadow.
            int level = PrimitiveLod.Level(PrimitiveLod.ScreenRadius(radius, Vector3.Distance(world.Translation, view.Eye), view.FocalPixels));
            var parts = meshes.Get(r, out _, level);
            if (parts.IsEmpty) continue;
            var model = GlSpace.ModelMatrix(world);
            if (instancing && r.Mesh is null)
            {
                _batches.Add(parts[0].Mesh, default, model, Vector4.One);
                continue;
            }
            for (int p = 0; p < parts.Length; p++)
            {
                Raylib.DrawMesh(parts[p].Mesh, _depthMaterial, model);
                counts.AddShadow(parts[p].Mesh.TriangleCount);
            }
        }
        if (_batches.InstanceCount > 0)
        {
            _batches.Finish();
            _instances.Upload(_batches.Data);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(_depthInstanced.Id);
            Rlgl.SetUniformMatrix(_instancedViewProj, lightViewProjection);
            foreach (ref readonly var batch in _batches.Batches)
            {
                _instances.Draw(batch);
                counts.AddShadow(batch.Mesh.TriangleCount * batch.Count);
            }
            Rlgl.DisableShader();
        }
    }

    /// <summary>Whether a caster of the asked kind goes into the map this frame, with its bounding radius.</summary>
    private bool Takes(in MeshDraw draw, GpuMeshCache meshes, in FrameView view, bool moving, Vector3 towardsSun, float reach,
        Vector3 right, Vector3 up, float mapHalf, out float radius)
    {
        radius = 0f;
        if (draw.Moves != moving || !CastsShadow(draw.Renderer)) return false;
        meshes.Get(draw.Renderer, out float unitRadius);
        var world = draw.World;
        if (!Covers(world, unitRadius, _stillCentre, right, up, mapHalf)) return false;
        radius = unitRadius * SceneRenderer.MaxScale(world);
        // A caster whose shadow falls wholly outside the view darkens nothing the camera sees.
        return !moving || view.CanSee(world.Translation, world.Translation - towardsSun * reach, radius);
    }

    /// <summary>The texels the moving casters drawn this frame cover, as the sun sees them.</summary>
    private void MarkMoving(SceneSnapshot snapshot, GpuMeshCache meshes, in FrameView view, Vector3 towardsSun, float reach,
        Vector3 right, Vector3 up, float mapHalf, float texel)
    {
        _marked = default;
        var meshList = snapshot.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var draw = meshList[i];
            if (Takes(draw, meshes, view, moving: true, towardsSun, reach, right, up, mapHalf, out float radius))
                Mark(draw.World.Translation, radius, right, up, texel, mapHalf);
        }
    }

    private static bool CastsShadow(MeshRenderer r) => r.CastsShadow && !r.Material.Unlit && r.Material.Color.A >= 0.5f;

    /// <summary>
    /// What the kept map depends on: every still caster in its square, its mesh and where it stands. Any change
    /// (one moved, appeared, went or stopped casting) gives another value.
    /// </summary>
    private static int StillSignature(SceneSnapshot snapshot, GpuMeshCache meshes, Vector3 centreGl, Vector3 right, Vector3 up, float mapHalf)
    {
        var hash = new HashCode();
        var meshList = snapshot.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var draw = meshList[i];
            if (draw.Moves || !CastsShadow(draw.Renderer)) continue;
            meshes.Get(draw.Renderer, out float unitRadius);
            if (!Covers(draw.World, unitRadius, centreGl, right, up, mapHalf)) continue;
            hash.Add(RuntimeHelpers.GetHashCode(draw.Renderer));
            hash.Add(draw.Renderer.Mesh is { } mesh ? RuntimeHelpers.GetHashCode(mesh) : (int)draw.Renderer.Primitive);
            hash.Add(draw.World);
        }
        return hash.ToHashCode();
    }

    /// <summary>Adds a moving caster's outline, as the sun sees it, to the texels to restore next frame.</summary>
    private void Mark(Vector3 centreEngine, float radius, Vector3 right, Vector3 up, float texel, float mapHalf)
    {
        var p = GlSpace.Point(centreEngine) - _stillCentre;
        float x = (Vector3.Dot(p, right) + mapHalf) / texel, y = (Vector3.Dot(p, up) + mapHalf) / texel, r = radius / texel + 2f;
        int x0 = Math.Clamp((int)MathF.Floor(x - r), 0, _mapSize), x1 = Math.Clamp((int)MathF.Ceiling(x + r), 0, _mapSize);
        int y0 = Math.Clamp((int)MathF.Floor(y - r), 0, _mapSize), y1 = Math.Clamp((int)MathF.Ceiling(y + r), 0, _mapSize);
        if (x1 <= x0 || y1 <= y0) return;
        _marked = _marked.X1 <= _marked.X0
            ? (x0, y0, x1, y1)
            : (Math.Min(_marked.X0, x0), Math.Min(_marked.Y0, y0), Math.Max(_marked.X1, x1), Math.Max(_marked.Y1, y1));
    }

    /// <summary>Copies a rectangle of depth texels from one map to the other.</summary>
    private void Copy(in RenderTexture2D from, in RenderTexture2D to, (int X0, int Y0, int X1, int Y1) r)
    {
        if (r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, from.Id);
        _bindFramebuffer(DrawFramebuffer, to.Id);
        _blit(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, DepthBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
        _bindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>A framebuffer with only a depth texture, <paramref name="size"/> texels a side.</summary>
    private static RenderTexture2D DepthTarget(int size, out bool complete)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        var target = new RenderTexture2D { Id = fbo };
        target.Texture.Width = size;
        target.Texture.Height = size;
        complete = false;
        if (fbo == 0) return target;
        Rlgl.EnableFramebuffer(fbo);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        // A 24-bit depth texture; raylib's pixel formats have no name for it.
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(fbo, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void Dispose()
    {
        foreach (var t in (ReadOnlySpan<RenderTexture2D>)[_target, _under])
        {
            if (t.Id > 0) Rlgl.UnloadFramebuffer(t.Id);
            if (t.Depth.Id > 0) Rlgl.UnloadTexture(t.Depth.Id);
        }
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_depthInstanced);
        _instances.Dispose();
        _depthMaterial.Shader = default;
    }

    /// <summary>
    /// Has the sampler compare each lookup with the fragment's own depth (lit: 1, shadowed: 0), which the lit
    /// shader's shadow sampler needs. Nearest filtering stays, so each tap is still one texel's plain answer.
    /// </summary>
    private static bool CompareOnLookup(uint texture)
    {
        const uint texture2D = 0x0DE1, compareMode = 0x884C, compareFunc = 0x884D, refToTexture = 0x884E, lessOrEqual = 0x0203;
        var texParameter = (delegate* unmanaged<uint, uint, int, void>)GlProc.Find("glTexParameteri");
        if (texParameter is null) return false;
        Rlgl.EnableTexture(texture);
        texParameter(texture2D, compareMode, (int)refToTexture);
        texParameter(texture2D, compareFunc, (int)lessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Whether an object's bounding sphere reaches into the map's square (seen from the sun).</summary>
    private static bool Covers(in Matrix4x4 world, float unitRadius, Vector3 centreGl, Vector3 right, Vector3 up, float half)
    {
        var p = GlSpace.Point(world.Translation) - centreGl;
        float reach = half + unitRadius * SceneRenderer.MaxScale(world);
        return MathF.Abs(Vector3.Dot(p, right)) <= reach && MathF.Abs(Vector3.Dot(p, up)) <= reach;
    }
}
