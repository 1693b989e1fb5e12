using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// What one frame draws and plays, gathered in one walk over the loaded scenes: running mesh renderers with
/// their world matrices, lines, particle effects, audio sources and the scene's lighting. A rigid body's object
/// (and everything under it) is placed at the body's interpolated render pose, so motion stays smooth between
/// physics steps. The lists are reused from frame to frame, so a steady scene gathers without allocating.
/// </summary>
internal sealed class SceneSnapshot
{
    public readonly List<MeshDraw> Meshes = new(256);
    public readonly List<WorldLine> Lines = new(16);
    public readonly List<ParticleDraw> Particles = new(16);
    public readonly List<SoundDraw> Sounds = new(16);

    public SceneLighting? Lighting { get; private set; }

    private float _blend;

    public void Gather(Runtime runtime)
    {
        _blend = runtime.Clock.BlendFactor;
        Meshes.Clear();
        Lines.Clear();
        Particles.Clear();
        Sounds.Clear();
        Lighting = null;
        Walk(runtime.Scenes.ActiveScene);
        Walk(runtime.Scenes.KeptScene);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, isRoot: true, moves: false);
    }

    private void Visit(Transform t, in Matrix4x4 parentWorld, bool isRoot, bool moves)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        Matrix4x4 world;
        if (BodyOf(components) is { } body)
        {
            var (position, rotation) = body.GetRenderPose(_blend);
            world = GlSpace.Compose(position, rotation, t.LossyScale);
            moves = true;
        }
        else
        {
            var local = GlSpace.Compose(t.LocalPosition, t.LocalRotation, t.LocalScale);
            world = isRoot ? local : local * parentWorld;
        }

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } renderer:
                    Meshes.Add(new MeshDraw(renderer, world, moves));
                    break;
                case WorldLine { Enabled: true } line:
                    if (line.PositionCount >= 2) Lines.Add(line);
                    break;
                case ParticleEffect { Enabled: true } effect:
                    Particles.Add(new ParticleDraw(effect, world));
                    break;
                case AudioSource { Enabled: true } source:
                    Sounds.Add(new SoundDraw(source, world.Translation));
                    break;
                case SceneLighting lighting:
                    Lighting ??= lighting;
                    break;
            }
        }
        for (int c = 0; c < t.ChildCount; c++) Visit(t.GetChild(c), world, isRoot: false, moves);
    }

    private static Rigidbody? BodyOf(IReadOnlyList<Engine.Scenes.Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody body) return body;
        return null;
    }
}
