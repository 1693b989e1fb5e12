namespace Propwash.Engine.Physics;

/// <summary>The physics world a runtime steps after the physics hooks of each fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the simulation by <paramref name="seconds"/>, then delivers the step's trigger entries.</summary>
    void Step(float seconds);
}
