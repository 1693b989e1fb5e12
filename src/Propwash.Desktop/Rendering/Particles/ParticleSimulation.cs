using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Rendering.Particles;

/// <summary>
/// The live particles of one <see cref="ParticleEffect"/>, stepped by the host each frame in scaled time (they
/// stand still when the game is paused). Positions are in the world, or relative to the emitter when the effect
/// is not world-space. Each particle keeps the start colour it was emitted with. The pool is sized from the
/// effect's rate and lifetime and only grows when those grow.
/// </summary>
internal sealed class ParticleSimulation
{
    /// <summary>Most particles one effect keeps alive.</summary>
    public const int MaxParticles = 4096;

    private const float SpreadRadians = 0.2f;

    private Particle[] _particles = [];
    private float _emitDebt;
    private uint _random;

    public ParticleSimulation(uint seed = 0x9E3779B9u) => _random = seed == 0 ? 1u : seed;

    public int Count { get; private set; }

    public ref readonly Particle this[int index] => ref _particles[index];

    /// <summary>Ages, moves and retires particles, then emits this step's new ones.</summary>
    public void Step(ParticleEffect effect, in Matrix4x4 emitterWorld, float dt)
    {
        if (!(dt > 0f)) return;
        int live = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            // Smoke slows as it spreads.
            p.Velocity *= 1f / (1f + 0.6f * dt);
            p.Position += p.Velocity * dt;
            _particles[live++] = p;
        }
        Count = live;

        if (!effect.IsPlaying || effect.EmissionPerSecond <= 0f || effect.Lifetime <= 0f)
        {
            _emitDebt = 0f;
            return;
        }
        EnsureCapacity(effect);
        _emitDebt += effect.EmissionPerSecond * dt;
        int toEmit = (int)_emitDebt;
        _emitDebt -= toEmit;

        var origin = effect.WorldSpace ? emitterWorld.Translation : Vector3.Zero;
        var direction = effect.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(effect.Direction) : Vector3.UnitY;
        if (effect.WorldSpace)
        {
            var d = Vector3.TransformNormal(direction, emitterWorld);
            direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        for (int n = 0; n < toEmit && Count < _particles.Length; n++)
        {
            // Spread the emitted particles over the step so a slow frame does not emit them in one clump.
            float lead = dt * (n + 0.5f) / toEmit;
            var velocity = Spread(direction) * (effect.StartSpeed * (0.8f + 0.4f * Next()));
            _particles[Count++] = new Particle
            {
                Position = origin + Jitter(effect.StartSize * 0.3f) + velocity * lead,
                Velocity = velocity,
                Age = lead,
                Lifetime = effect.Lifetime * (0.85f + 0.3f * Next()),
                Color = effect.StartColor,
                Spin = Next(),
            };
        }
    }

    /// <summary>Size in metres of a particle at its age.</summary>
    public static float SizeAt(ParticleEffect effect, in Particle p) => MathX.Lerp(effect.StartSize, effect.EndSize, p.Age / p.Lifetime);

    /// <summary>Opacity factor over a particle's life: a quick fade in, a long fade out.</summary>
    public static float FadeAt(in Particle p)
    {
        float t = MathX.Clamp01(p.Age / p.Lifetime);
        float fadeIn = MathX.Clamp01(t / 0.08f);
        float fadeOut = (1f - t) * (1f - t);
        return fadeIn * fadeOut;
    }

    private void EnsureCapacity(ParticleEffect effect)
    {
        int needed = (int)Math.Min(MaxParticles, Math.Ceiling(effect.EmissionPerSecond * effect.Lifetime * 1.2f) + 8);
        if (needed <= _particles.Length) return;
        Array.Resize(ref _particles, needed);
    }

    private Vector3 Spread(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        float angle = Next() * MathF.Tau;
        float tilt = SpreadRadians * MathF.Sqrt(Next());
        return Vector3.Normalize(axis + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * MathF.Tan(tilt));
    }

    private Vector3 Jitter(float radius) => new((Next() - 0.5f) * radius, (Next() - 0.5f) * radius, (Next() - 0.5f) * radius);

    private float Next()
    {
        // xorshift32: cheap, allocation-free and the same sequence for the same seed.
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public Color Color;
        public float Spin;
    }
}
