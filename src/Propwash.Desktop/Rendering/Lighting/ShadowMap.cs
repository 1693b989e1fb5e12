using System.Numerics;
using Propwash.Desktop.Rendering.Instancing;
using Propwash.Desktop.Rendering.Meshes;
using Propwash.Engine.Logging;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// Sun shadows: a depth map rendered from the sun over a square around the part of the view nearest the camera.
/// The square follows the camera in whole texels so shadow edges do not crawl as it moves. Casters are drawn
/// back faces only, which keeps lit faces free of self-shadowing.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float HalfExtentMetres = 30f;
    private const float SunDistanceMetres = 200f;

    /// <summary>The tallest drop from a caster to the ground it shades that the pass allows for (cliffs, towers).</summary>
    private const float ShadowReachMetres = 60f;

    private readonly RenderTexture2D _target;
    private readonly Shader _depthShader;
    private readonly Shader _depthInstanced;
    private readonly int _instancedViewProj;
    private readonly InstanceBatches _batches = new();
    private readonly InstanceBuffer _instances = new();
    private Material _depthMaterial;

    /// <param name="size">Texels along the map's side.</param>
    public ShadowMap(Log log, int size)
    {
        Size = size;
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.DepthVertexInstanced, ShaderSource.DepthFragment);
        _instancedViewProj = Raylib.GetShaderLocation(_depthInstanced, "viewProj");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;

        uint fbo = Rlgl.LoadFramebuffer();
        var target = new RenderTexture2D { Id = fbo };
        target.Texture.Width = Size;
        target.Texture.Height = Size;
        if (fbo > 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            target.Depth.Id = Rlgl.LoadTextureDepth(Size, Size, false);
            target.Depth.Width = Size;
            target.Depth.Height = Size;
            // A 24-bit depth texture; raylib's pixel formats have no name for it.
            target.Depth.Format = (PixelFormat)19;
            target.Depth.Mipmaps = 1;
            Rlgl.FramebufferAttach(fbo, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            IsValid = Rlgl.FramebufferComplete(fbo) && Raylib.IsShaderValid(_depthShader) && CompareOnLookup(target.Depth.Id);
            Rlgl.DisableFramebuffer();
        }
        _target = target;
        if (!IsValid) log.Info("Shadows are off: this graphics driver cannot render the shadow map.");
    }

    public bool IsValid { get; }

    public int Size { get; }

    public Texture2D DepthTexture => _target.Depth;

    /// <summary>World-to-light clip matrix of the last render (raylib layout).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>One texel in shadow-map texture coordinates.</summary>
    public float TexelSize => 1f / Size;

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

        var lightView = Raymath.MatrixLookAt(centre + sun * SunDistanceMetres, centre, up);
        var lightProjection = Raymath.MatrixOrtho(-HalfExtentMetres, HalfExtentMetres, -HalfExtentMetres, HalfExtentMetres, 1.0, SunDistanceMetres * 2.0);

        var lightViewProjection = Raymath.MatrixMultiply(lightView, lightProjection);
        var towardsSun = light.TowardsSunEngine;
        // How far along the sun's rays a caster's shadow is followed: past the ground under anything in the map.
        float reach = MathF.Min(ShadowReachMetres / MathF.Max(towardsSun.Y, 0.05f), SunDistanceMetres);
        bool instancing = Raylib.IsShaderValid(_depthInstanced);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        FrameView.Begin3D(lightView, lightProjection);
        Rlgl.SetCullFace(0);
        _batches.Clear();
        var meshList = snapshot.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var draw = meshList[i];
            var r = draw.Renderer;
            if (!r.CastsShadow || r.Material.Unlit || r.Material.Color.A < 0.5f) continue;
            meshes.Get(r, out float unitRadius);
            var world = draw.World;
            if (!Covers(world, unitRadius, centre, right, up)) continue;
            float radius = unitRadius * SceneRenderer.MaxScale(world);
            // A caster whose shadow falls wholly outside the view darkens nothing the camera sees.
            if (!view.CanSee(world.Translation, world.Translation - towardsSun * reach, radius)) continue;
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
        Rlgl.SetCullFace(1);
        FrameView.End3D();
        Raylib.EndTextureMode();
        LightViewProjection = lightViewProjection;
    }

    public void Dispose()
    {
        if (_target.Id > 0) Rlgl.UnloadFramebuffer(_target.Id);
        if (_target.Depth.Id > 0) Rlgl.UnloadTexture(_target.Depth.Id);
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
    private static bool Covers(in Matrix4x4 world, float unitRadius, Vector3 centreGl, Vector3 right, Vector3 up)
    {
        var p = GlSpace.Point(world.Translation) - centreGl;
        float reach = HalfExtentMetres + unitRadius * SceneRenderer.MaxScale(world);
        return MathF.Abs(Vector3.Dot(p, right)) <= reach && MathF.Abs(Vector3.Dot(p, up)) <= reach;
    }
}
