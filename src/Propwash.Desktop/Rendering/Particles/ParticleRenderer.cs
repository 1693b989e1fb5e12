/*
 * Keeps one ParticleSimulation per effect between frames and turns its particles into textured
 * quads through raylib's batch. Step creates and advances the simulations for the effects in a
 * snapshot; Draw only reads them, so Step has to see a snapshot first or its new effects are
 * skipped. The two share the dictionary of simulations, and a step counter decides which entries
 * have gone stale. The constructor uploads the sprite texture, so it needs raylib's window and GL
 * context to exist already.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Lighting;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Raylib_cs;
using Color = Propwash.Engine.Color;

namespace Propwash.Desktop.Rendering.Particles;

/// <summary>
/// Steps every running particle effect's simulation and draws the particles as soft round sprites facing the
/// camera, in the colour each was emitted with, fogged by distance. Simulations of effects that stopped
/// running are let go.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int DotSize = 64;

    /// <summary>
    /// Keyed by reference, so two effects with equal settings still get separate particles.
    /// </summary>
    private readonly Dictionary<ParticleEffect, Entry> _simulations = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEffect> _gone = new();
    private readonly Texture2D _dot;
    private int _frame;
    /// <summary>
    /// Advanced once per new effect, so effects with the same settings do not emit identical puffs.
    /// </summary>
    private uint _seed = 0x2545F491u;

    public ParticleRenderer()
    {
        _dot = SoftDot();
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public void Step(SceneSnapshot snapshot, float dt)
    {
        _frame++;
        var list = snapshot.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var (effect, world) = list[i];
            if (!_simulations.TryGetValue(effect, out var entry))
            {
                _seed = _seed * 1664525u + 1013904223u;
                entry = new Entry(new ParticleSimulation(_seed));
                _simulations.Add(effect, entry);
            }
            // Stopped effects still in the list are stepped too: the simulation emits nothing new
            // but lets the old particles live out.
            entry.Simulation.Step(effect, world, dt);
            entry.LastFrame = _frame;
        }
        // Stale entries are swept on every 60th step, paused or not. An effect last seen at step
        // 61 goes at step 120; if it comes back later it starts with no particles.
        if (_frame % 60 != 0) return;
        foreach (var (effect, entry) in _simulations)
            if (entry.LastFrame != _frame) _gone.Add(effect);
        foreach (var effect in _gone) _simulations.Remove(effect);
        _gone.Clear();
    }

    public void Draw(SceneSnapshot snapshot, in FrameView view, in LightingState light)
    {
        var list = snapshot.Particles;
        if (list.Count == 0) return;
        var right = GlSpace.Direction(view.Right);
        var up = GlSpace.Direction(view.Up);
        // Flushed first, then the texture, then quads: raylib forgets a texture set before a change of draw mode.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < list.Count; i++)
        {
            var (effect, world) = list[i];
            if (!_simulations.TryGetValue(effect, out var entry)) continue;
            var sim = entry.Simulation;
            for (int k = 0; k < sim.Count; k++)
            {
                ref readonly var p = ref sim[k];
                // Local particles pass through the emitter's current matrix at draw time, so they
                // move with it; world-space ones stay where they were emitted.
                var at = effect.WorldSpace ? p.Position : Vector3.Transform(p.Position, world);
                float half = ParticleSimulation.SizeAt(effect, p) * 0.5f;
                Color c = p.Color;
                // The fog colour takes the particle's own alpha, so distance changes its tint and
                // not its opacity.
                if (light.HasFog) c = Color.Lerp(c, light.Horizon.WithAlpha(c.A), light.FogAt(Vector3.Distance(at, view.Eye)));
                var bytes = RenderColor.ToBytes(c, ParticleSimulation.FadeAt(p));
                if (bytes.A == 0) continue;
                var centre = GlSpace.Point(at);
                // A slow turn per particle keeps overlapping puffs from looking stamped.
                float angle = p.Spin * MathF.Tau + p.Age * (p.Spin - 0.5f);
                // Both half-axes turn by the same angle in the camera's plane, so the quad stays
                // square and faces the camera.
                var r = (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * half;
                var u = (up * MathF.Cos(angle) - right * MathF.Sin(angle)) * half;
                // Must come before the first corner: a full batch is flushed here, not halfway
                // through a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(bytes.R, bytes.G, bytes.B, bytes.A);
                Corner(centre - r + u, 0f, 0f);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Batched quads are drawn only at a flush, so this has to run while depth writes are still
        // off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);

    /// <summary>White everywhere, opacity falling off smoothly from the middle: edges fade out rather than darken.</summary>
    private static unsafe Texture2D SoftDot()
    {
        var pixels = new byte[DotSize * DotSize * 4];
        float c = (DotSize - 1) / 2f;
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // The factor 1 - r² brings the rim to exactly zero, where the exponential alone
                // would still leave about 0.04. At r = 0.5 the result is 0.449 × 0.75 = 0.337,
                // stored as 86.
                float a = r >= 1f ? 0f : MathF.Exp(-3.2f * r * r) * (1f - r * r);
                int i = (y * DotSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        // The image only borrows the pinned array while raylib uploads it, so it must not be
        // passed to UnloadImage.
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = DotSize, Height = DotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private sealed class Entry(ParticleSimulation simulation)
    {
        public ParticleSimulation Simulation { get; } = simulation;
        public int LastFrame;
    }
}
