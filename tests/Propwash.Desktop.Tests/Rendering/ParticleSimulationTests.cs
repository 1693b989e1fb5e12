/*
 * Steps the particle simulation by hand with a fixed time step and checks counts, positions,
 * colours and fades. Each test sets up an effect, which holds the settings, and a simulation,
 * which holds the live particles; Step takes the effect, the emitter's world matrix and the
 * elapsed seconds. Because the effect is read on each step, a test can change it between runs and
 * watch which particles respond.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Particles;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Tests.Rendering;

public class ParticleSimulationTests
{
    private const float Dt = 1f / 60f;

    private static void Run(ParticleSimulation sim, ParticleEffect effect, Matrix4x4 world, float seconds)
    {
        // Rounded, not truncated, because seconds / Dt can land just under a whole number and
        // would lose a step; 0.25 s gives 15 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) sim.Step(effect, world, Dt);
    }

    [Fact]
    public void It_emits_at_the_effect_rate_and_keeps_about_rate_times_lifetime_alive()
    {
        var effect = new ParticleEffect { EmissionPerSecond = 40f, Lifetime = 0.5f };
        var sim = new ParticleSimulation(7);
        Run(sim, effect, Matrix4x4.Identity, 0.25f);
        // 40 a second for 0.25 s is 10 particles, and none is old enough to die yet; one either
        // way allows for rounding in the emission.
        Assert.InRange(sim.Count, 9, 11);
        Run(sim, effect, Matrix4x4.Identity, 3f);
        // Lifetimes vary by ±15 %, so the steady count wanders a little around 20.
        Assert.InRange(sim.Count, 15, 25);
    }

    [Fact]
    public void Stopping_ends_emission_and_the_particles_die_out_within_their_lifetime()
    {
        var effect = new ParticleEffect { EmissionPerSecond = 30f, Lifetime = 1f };
        var sim = new ParticleSimulation();
        Run(sim, effect, Matrix4x4.Identity, 1f);
        Assert.True(sim.Count > 0);
        effect.Stop();
        // The longest life is 1 s plus 15 %, so 1.2 s outlasts even a particle emitted on the last
        // step before the stop.
        Run(sim, effect, Matrix4x4.Identity, 1.2f);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void A_new_start_colour_reaches_only_particles_emitted_after_it()
    {
        var effect = new ParticleEffect { EmissionPerSecond = 20f, Lifetime = 2f, StartColor = Color.Red };
        var sim = new ParticleSimulation();
        Run(sim, effect, Matrix4x4.Identity, 0.5f);
        // The count works as a dividing index only because no particle dies: the shortest life is
        // 2 s less 15 %, or 1.7 s, and the whole run takes 1 s. Particles stay in emission order,
        // so those below it are the red ones.
        int red = sim.Count;
        effect.StartColor = Color.Blue;
        Run(sim, effect, Matrix4x4.Identity, 0.5f);
        for (int i = 0; i < sim.Count; i++) Assert.Equal(i < red ? Color.Red : Color.Blue, sim[i].Color);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_move_with_it()
    {
        // With no speed a particle's position shows where it was emitted, and a 5 s life keeps
        // those of the first step alive for the second.
        var still = new ParticleEffect { EmissionPerSecond = 30f, Lifetime = 5f, StartSpeed = 0f, StartSize = 0f };
        var world = new ParticleSimulation();
        world.Step(still, Matrix4x4.Identity, 0.1f);
        world.Step(still, Matrix4x4.CreateTranslation(100f, 0f, 0f), 0.1f);
        Assert.True(world.Count >= 3);
        Assert.True(world[0].Position.X < 1f, "emitted at the origin, it stays there");
        Assert.True(world[world.Count - 1].Position.X > 99f, "emitted after the move, it starts at the new place");

        var carried = new ParticleEffect { EmissionPerSecond = 30f, Lifetime = 5f, StartSpeed = 0f, StartSize = 0f, WorldSpace = false };
        var local = new ParticleSimulation();
        local.Step(carried, Matrix4x4.Identity, 0.1f);
        Assert.All(Enumerable.Range(0, local.Count), i => Assert.True(local[i].Position.Length() < 1e-3f, "kept relative to the emitter"));
    }

    [Fact]
    public void Particles_leave_along_the_emitters_direction_turned_with_it()
    {
        var effect = new ParticleEffect { EmissionPerSecond = 50f, Lifetime = 1f, StartSpeed = 2f, Direction = Vector3.UnitZ };
        var sim = new ParticleSimulation();
        // A quarter turn about y carries the effect's +Z direction to +X. The 0.95 limit below
        // allows a spread of about 18 degrees around it.
        var turned = Matrix4x4.CreateFromQuaternion(MathX.FromEuler(0f, 90f, 0f));
        Run(sim, effect, turned, 0.2f);
        for (int i = 0; i < sim.Count; i++)
            Assert.True(Vector3.Dot(Vector3.Normalize(sim[i].Velocity), Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void Size_grows_from_start_to_end_and_opacity_fades_in_then_out()
    {
        var effect = new ParticleEffect { StartSize = 0.1f, EndSize = 0.5f };
        // With a lifetime of 1 the age is also the fraction lived, so the middle particle's size
        // is 0.1 + 0.5 * (0.5 - 0.1) = 0.3.
        var young = new ParticleSimulation.Particle { Age = 0f, Lifetime = 1f };
        var middle = new ParticleSimulation.Particle { Age = 0.5f, Lifetime = 1f };
        var old = new ParticleSimulation.Particle { Age = 0.99f, Lifetime = 1f };
        Assert.Equal(0.1f, ParticleSimulation.SizeAt(effect, young), 4);
        Assert.Equal(0.3f, ParticleSimulation.SizeAt(effect, middle), 4);
        Assert.Equal(0f, ParticleSimulation.FadeAt(young));
        Assert.True(ParticleSimulation.FadeAt(middle) > 0.2f);
        Assert.True(ParticleSimulation.FadeAt(old) < 0.01f);
    }

    [Fact]
    public void A_paused_game_freezes_the_particles()
    {
        var effect = new ParticleEffect { EmissionPerSecond = 30f, Lifetime = 1f, StartSpeed = 1f };
        var sim = new ParticleSimulation();
        Run(sim, effect, Matrix4x4.Identity, 0.3f);
        // Vector3 is a value type, so this stays as it was whatever the step does to the particle.
        var before = sim[0].Position;
        int count = sim.Count;
        // A step of zero seconds stands for the pause: it must neither emit, age nor move
        // anything.
        sim.Step(effect, Matrix4x4.Identity, 0f);
        Assert.Equal(count, sim.Count);
        Assert.Equal(before, sim[0].Position);
    }
}
