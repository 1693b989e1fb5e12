using System.Numerics;
using Propwash.Desktop.Rendering.Instancing;
using Propwash.Desktop.Rendering.Lighting;
using Propwash.Desktop.Rendering.Meshes;
using Propwash.Desktop.Rendering.Particles;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Desktop.Rendering.Stereo;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Rendering;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;
using Color = Propwash.Engine.Color;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// Draws the active camera's view of the running scene: sky, sun shadows, lit and fogged meshes (opaque, then
/// see-through ones back to front), world lines as camera-facing ribbons, particle effects as soft sprites.
/// Everything it keeps on the GPU is made once (again when the graphics quality or the window size asks for other
/// sizes) and reused, so a steady scene draws without allocating.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShaders _lit = new();
    private readonly LitShaders _litInstanced = new(instanced: true);
    private readonly InstanceBatches _batches = new();
    private readonly InstanceBuffer _instances = new();
    private readonly SkyPass _sky = new();
    private readonly Log _log;
    private readonly SceneTarget _offscreen = new();
    private readonly MultisampleTarget _multisampled;
    private EdgeFilter? _edges;
    private ShadowMap? _shadow;
    private bool _shadowsUnsupported;
    private readonly RibbonRenderer _ribbons = new();
    private readonly ParticleRenderer _particles = new();
    private readonly StereoPair _stereo;
    private readonly List<OpaqueDraw> _opaque = new(1024);
    private readonly List<TransparentDraw> _transparent = new(64);

    public SceneRenderer(Log log)
    {
        _log = log;
        _stereo = new StereoPair(log);
        _multisampled = new MultisampleTarget(log);
        if (!_lit.IsValid || !_sky.IsValid) log.Error("A built-in shader did not compile; the scene is drawn with raylib's plain shader.");
        if (_lit.IsValid && !_litInstanced.IsValid) log.Info("This graphics driver cannot draw copies of a mesh in one call; each is drawn on its own.");
    }

    /// <summary>What the last frame gathered (the audio output reads its sources from here).</summary>
    public SceneSnapshot Snapshot { get; } = new();

    /// <summary>What the last frame drew, for --stats.</summary>
    public RenderCounts Counts { get; } = new();

    /// <summary>
    /// Told of every mesh the next frames draw in the view (not the shadow pass): the mesh, its model matrix in raylib's
    /// layout and its colour in [0, 1]. For exporting what the game draws; null in the game.
    /// </summary>
    public Action<Raylib_cs.Mesh, Matrix4x4, Vector4>? Recorder { get; set; }

    /// <summary>What the window's frames are drawn at; pictures drawn into a texture always get the full picture.</summary>
    public GraphicsProfile Profile { get; set; } = GraphicsProfile.High;

    /// <summary>
    /// Draws one frame; <paramref name="advance"/> false redraws it without moving particles on. A stereo camera
    /// is drawn as two eyes side by side, each through its lens.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, bool advance = true)
    {
        Snapshot.Gather(runtime);
        Counts.Reset();
        if (Camera.FindActive(runtime) is not { } camera)
        {
            Empty();
            return;
        }
        float seconds = advance ? runtime.Clock.DeltaTime : 0f;
        var profile = Profile;
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        // A headset's eyes are drawn into textures of their own, at full size and unsmoothed.
        if (!(camera.Stereo && _stereo.IsValid))
        {
            var filter = profile.Smoothing == SceneSmoothing.EdgeFilter ? EdgeFilterOrNone() : null;
            if (profile.DrawsOffscreen || filter is not null)
            {
                var (w, h) = profile.SceneSize(renderWidth, renderHeight);
                if (_offscreen.Fit(w, h))
                {
                    DrawCamera(camera, w, h, w, h, seconds, _offscreen.Texture, profile);
                    _offscreen.Present(width, height, filter);
                    return;
                }
            }
            else if (profile.Smoothing == SceneSmoothing.Multisample && _multisampled.Fit(renderWidth, renderHeight))
            {
                DrawCamera(camera, renderWidth, renderHeight, renderWidth, renderHeight, seconds, _multisampled.Target, profile);
                _multisampled.Resolve();
                return;
            }
        }
        DrawCamera(camera, width, height, renderWidth, renderHeight, seconds, target: null, profile);
    }

    /// <summary>Draws the active camera's view of <paramref name="runtime"/> into <paramref name="target"/> instead of the window.</summary>
    public void DrawInto(Runtime runtime, RenderTexture2D target)
    {
        Snapshot.Gather(runtime);
        int width = target.Texture.Width, height = target.Texture.Height;
        if (Camera.FindActive(runtime) is { } camera)
        {
            // A picture is kept, so it gets shadows whatever the window's quality.
            var full = GraphicsProfile.High with { ShadowMapSize = _shadow?.Size ?? GraphicsProfile.High.ShadowMapSize };
            DrawCamera(camera, width, height, width, height, 0f, target, full);
            return;
        }
        Raylib.BeginTextureMode(target);
        Empty();
        Raylib.EndTextureMode();
    }

    /// <summary>The edge filter, compiled when first asked for; null (said once) when the driver cannot run it.</summary>
    private EdgeFilter? EdgeFilterOrNone()
    {
        if (_edges is null)
        {
            _edges = new EdgeFilter();
            if (!_edges.IsValid) _log.Error("The edge filter shader did not compile; the scene's edges are not smoothed.");
        }
        return _edges.IsValid ? _edges : null;
    }

    private void Empty()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 18, 255));
        _meshes.EndFrame();
    }

    private void DrawCamera(Camera camera, int width, int height, int renderWidth, int renderHeight, float particleSeconds, RenderTexture2D? target,
        in GraphicsProfile profile)
    {
        var light = new LightingState(Snapshot.Lighting, camera.ClearColor, profile.DrawDistanceMetres);
        _particles.Step(Snapshot, particleSeconds);
        // A picture drawn into a texture is one view, whatever the camera.
        bool stereo = camera.Stereo && _stereo.IsValid && target is null;
        int eyeWidth = stereo ? Math.Max(width / 2, 1) : width;

        // The shadow pass ends on the window's framebuffer, so it goes before any texture is bound.
        var centre = new FrameView(camera, eyeWidth, height, farLimitMetres: profile.DrawDistanceMetres);
        bool shadows = light.Shadows && ShadowFor(profile.ShadowMapSize) is not null;
        if (shadows) _shadow!.Render(Snapshot, _meshes, light, centre, Counts);

        if (stereo)
        {
            for (int eye = 0; eye < 2; eye++)
            {
                float offset = (eye == 0 ? -0.5f : 0.5f) * camera.EyeSeparation;
                _stereo.BeginEye(eye, eyeWidth, height);
                DrawView(new FrameView(camera, eyeWidth, height, offset, profile.DrawDistanceMetres), light, eyeWidth, height, shadows, profile);
                _stereo.EndEye();
            }
            _stereo.Present(width, height);
        }
        else
        {
            if (target is { } into) Raylib.BeginTextureMode(into);
            DrawView(centre, light, renderWidth, renderHeight, shadows, profile);
            if (target is not null) Raylib.EndTextureMode();
        }
        _meshes.EndFrame();
    }

    private void DrawView(in FrameView view, in LightingState light, int renderWidth, int renderHeight, bool shadows, in GraphicsProfile profile)
    {
        Raylib.ClearBackground(RenderColor.ToBytes(light.Horizon));

        FrameView.Begin3D(view.View, view.Projection);
        var lightViewProjection = _shadow?.LightViewProjection ?? Matrix4x4.Identity;
        float shadowTexel = _shadow?.TexelSize ?? 0f;
        var shadowWindow = _shadow?.Window ?? new Vector4(0f, 0f, 1f, 1f);
        _lit.SetFrame(light, GlSpace.Point(view.Eye), shadows, lightViewProjection, shadowTexel, shadowWindow);
        uint shadowTexture = shadows ? _shadow!.DepthTexture.Id : 0;

        _opaque.Clear();
        _transparent.Clear();
        var meshList = Snapshot.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var draw = meshList[i];
            if (!IsVisible(draw, view, light, out int level)) continue;
            if (draw.Renderer.Material.Color.A < 0.999f)
                _transparent.Add(new TransparentDraw(i, Vector3.DistanceSquared(draw.World.Translation, view.Eye), level));
            else
                QueueOpaque(i, draw, view, light, level, profile);
        }
        _opaque.Sort(OpaqueDraw.NearestFirst);

        // The shared primitives (trees, rocks, props) go first as instanced batches, so the ground behind them
        // is not shaded where they cover it.
        bool instancing = _litInstanced.IsValid;
        _batches.Clear();
        if (instancing)
        {
            for (int i = 0; i < _opaque.Count; i++)
            {
                var queued = _opaque[i];
                var draw = meshList[queued.Index];
                if (draw.Renderer.Mesh is not null) continue;
                var mesh = _meshes.Get(draw.Renderer, out _, queued.Level)[queued.Part].Mesh;
                _batches.TryAdd(draw, mesh);
                Recorder?.Invoke(mesh, GlSpace.ModelMatrix(draw.World), InstanceBatches.ColourOf(draw.Renderer.Material.Color));
            }
            _batches.Finish();
            _instances.Upload(_batches.Data);
            _litInstanced.SetFrame(light, GlSpace.Point(view.Eye), shadows, lightViewProjection, shadowTexel, shadowWindow);
            _litInstanced.BeginPass(view.ViewProjection, shadowTexture);
            foreach (ref readonly var batch in _batches.Batches)
            {
                _litInstanced.For(batch.Surface.Smoothness, batch.Surface.Unlit).Draw(_instances, batch);
                Counts.Add(batch.Mesh.TriangleCount * batch.Count, calls: 1);
            }
            _litInstanced.EndPass();
        }

        _lit.BeginPass(view.ViewProjection, shadowTexture);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var queued = _opaque[i];
            var draw = meshList[queued.Index];
            if (instancing && draw.Renderer.Mesh is null) continue;
            var parts = _meshes.Get(draw.Renderer, out _, queued.Level);
            DrawPart(SetSurface(draw.Renderer.Material), parts[queued.Part].At(queued.Level), GlSpace.ModelMatrix(draw.World), draw.Renderer.Material.Color);
        }
        if (light.DrawsSky && _sky.IsValid)
        {
            _lit.EndPass();
            _sky.Draw(view, light, renderWidth, renderHeight);
            _lit.BeginPass(view.ViewProjection, shadowTexture);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(TransparentDraw.FarthestFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawMesh(meshList[_transparent[i].Index], view, light, _transparent[i].Level);
            Rlgl.EnableDepthMask();
        }
        _lit.EndPass();

        _ribbons.Draw(Snapshot.Lines, view, light);
        _particles.Draw(Snapshot, view, light);
        FrameView.End3D();
    }

    public void Dispose()
    {
        _stereo.Dispose();
        _particles.Dispose();
        _shadow?.Dispose();
        _offscreen.Dispose();
        _multisampled.Dispose();
        _edges?.Dispose();
        _instances.Dispose();
        _litInstanced.Dispose();
        _sky.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }

    /// <summary>The sun's shadow map with <paramref name="size"/> texels a side, made when first asked for at that size; null for none.</summary>
    private ShadowMap? ShadowFor(int size)
    {
        if (size <= 0 || _shadowsUnsupported) return null;
        if (_shadow is { } map && map.Size == size) return map;
        _shadow?.Dispose();
        _shadow = new ShadowMap(_log, size);
        if (_shadow.IsValid) return _shadow;
        // A driver that cannot render one map will not render another.
        _shadowsUnsupported = true;
        _shadow.Dispose();
        _shadow = null;
        return null;
    }

    /// <summary>
    /// In the view, not so far into the fog that only the sky would show, and not smaller than a pixel; with the
    /// level of detail its size on screen calls for.
    /// </summary>
    private bool IsVisible(in MeshDraw draw, in FrameView view, in LightingState light, out int level)
    {
        _meshes.Get(draw.Renderer, out float unitRadius);
        var world = draw.World;
        float radius = unitRadius * MaxScale(world);
        level = 0;
        if (!IsVisible(world.Translation, radius, view, light)) return false;
        float onScreen = PrimitiveLod.ScreenRadius(radius, Vector3.Distance(world.Translation, view.Eye), view.FocalPixels);
        if (onScreen < PrimitiveLod.CullBelowPixels) return false;
        level = PrimitiveLod.Level(onScreen);
        return true;
    }

    private static bool IsVisible(Vector3 centre, float radius, in FrameView view, in LightingState light)
    {
        if (light.HasFog && Vector3.Distance(centre, view.Eye) - radius > light.FogEnd) return false;
        return view.CanSee(centre, radius);
    }

    /// <summary>The longest of a matrix's three axes: how much it can stretch a sphere.</summary>
    internal static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>
    /// Puts a solid mesh's parts in view on the frame's list, each with how near it comes to the eye; a tile of
    /// ground with the level of detail its distance allows.
    /// </summary>
    private void QueueOpaque(int index, in MeshDraw draw, in FrameView view, in LightingState light, int level, in GraphicsProfile profile)
    {
        var parts = _meshes.Get(draw.Renderer, out _, level);
        var world = draw.World;
        float scale = MaxScale(world);
        for (int p = 0; p < parts.Length; p++)
        {
            var centre = Vector3.Transform(parts[p].Centre, world);
            float radius = parts[p].Radius * scale;
            // A tiled mesh (terrain) skips the tiles out of view.
            if (parts.Length > 1 && !IsVisible(centre, radius, view, light)) continue;
            float nearest = Vector3.Distance(centre, view.Eye) - radius;
            int partLevel = parts[p].Coarser is null ? level : parts[p].LevelFor(nearest, view.FocalPixels, profile.GroundCellPixels, profile.GroundErrorPixels, scale);
            _opaque.Add(new OpaqueDraw(index, p, partLevel, nearest));
        }
    }

    /// <summary>Binds the program a material needs and sets its look; returns that program.</summary>
    private LitShader SetSurface(Propwash.Engine.Rendering.Material m)
    {
        float smoothness = Math.Clamp(m.Smoothness, 0f, 1f);
        var program = _lit.For(smoothness, m.Unlit);
        program.SetSurface(RenderColor.ToBytes(m.Color), RenderColor.ToVector(m.Emission), smoothness);
        return program;
    }

    private void DrawMesh(in MeshDraw draw, in FrameView view, in LightingState light, int level)
    {
        var r = draw.Renderer;
        var parts = _meshes.Get(r, out _, level);
        if (parts.IsEmpty) return;
        var program = SetSurface(r.Material);
        var world = draw.World;
        var model = GlSpace.ModelMatrix(world);
        float scale = parts.Length > 1 ? MaxScale(world) : 0f;
        for (int p = 0; p < parts.Length; p++)
        {
            // A tiled mesh (terrain) skips the tiles out of view.
            if (parts.Length > 1 && !IsVisible(Vector3.Transform(parts[p].Centre, world), parts[p].Radius * scale, view, light)) continue;
            DrawPart(program, parts[p].Mesh, model, r.Material.Color);
        }
    }

    private void DrawPart(LitShader program, in Raylib_cs.Mesh mesh, in Matrix4x4 model, Color colour)
    {
        program.Draw(mesh, model);
        Counts.Add(mesh.TriangleCount);
        Recorder?.Invoke(mesh, model, InstanceBatches.ColourOf(colour));
    }
}
