/*
 * Hooks one object's transform to the physics world: Ensure installs the node, and each pose write
 * then looks through the object's current components, so none are cached here.
 */
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Physics;

/// <summary>Passes pose writes on an object to its rigid body and colliders.</summary>
internal sealed class PhysicsNode : IPoseListener
{
    private readonly SceneObject _owner;

    private PhysicsNode(SceneObject owner) => _owner = owner;

    public static void Ensure(Transform transform)
    {
        // An existing listener stays, so repeated calls are harmless.
        if (transform.PoseListener is null) transform.PoseListener = new PhysicsNode(transform.SceneObject);
    }

    public void OnPoseWritten()
    {
        var components = _owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Without a body there is nothing to move; AddBody reads the pose itself.
                case Rigidbody { State.Body: not null } rb: _owner.Runtime.PhysicsWorld.OnBodyMoved(rb.State!); break;
                // Unregistered colliders are skipped, as Reregister reads their transform anyway.
                case Collider { State.Registered: true } c: _owner.Runtime.PhysicsWorld.OnColliderMoved(c.State!); break;
            }
        }
    }
}
