using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// Compiles the narrow-phase tests that triggers use on a worker at start-up. They first run when the drone meets
/// its first gate, and compiling the sweep there (the runtime optimises it fully at once) stalled that frame for
/// several milliseconds. The shapes are throwaway ones: nothing of a world is touched.
/// </summary>
internal static class TriggerSweepWarmup
{
    /// <summary>Starts the compiling on the thread pool; nothing waits for it.</summary>
    public static void Start()
    {
        // Made here, before the scene's shapes: every shape takes the physics engine's next id, and ids order
        // contacts, so a shape made on a worker while the scene builds could land in the middle.
        RigidBodyShape moving = new SphereShape(0.5f);
        RigidBodyShape gate = new BoxShape(1f);
        Task.Run(() => Run(moving, gate));
    }

    private static void Run(RigidBodyShape moving, RigidBodyShape gate)
    {
        var still = JVector.Zero;
        var start = new JVector(-3f, 0f, 0f);
        var sweep = new JVector(6f, 0f, 0f);
        var identity = JQuaternion.Identity;
        NarrowPhase.Overlap(moving, gate, identity, identity, start, still);
        NarrowPhase.Sweep(moving, gate, identity, identity, start, still, sweep, still, still, still,
            0.5f, 1f, 1f, out _, out _, out _, out _);
    }
}
