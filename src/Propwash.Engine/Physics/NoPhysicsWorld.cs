namespace Propwash.Engine.Physics;

/// <summary>A world with nothing to simulate, for runtimes that need no physics.</summary>
public sealed class NoPhysicsWorld : IPhysicsWorld
{
    public void Step(float seconds) { }
}
