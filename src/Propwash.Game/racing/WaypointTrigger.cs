using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>The trigger volume across a gate's opening: reports every shape that enters it.</summary>
public sealed class WaypointTrigger : Behaviour
{
    private readonly List<Collider> _shapes = new();

    /// <summary>Raised, inside the physics step, with the shape that entered the volume.</summary>
    public event Action<Collider>? OnTriggered;

    /// <summary>
    /// The middle of the joint world box of the active shapes on this object and below (not the mean of their
    /// centres); this object's position when there are none.
    /// </summary>
    public Vector3 Center
    {
        get
        {
            _shapes.Clear();
            SceneObject.GetComponentsInChildren(_shapes);
            if (_shapes.Count == 0) return Transform.Position;
            var box = new Bounds(_shapes[0].Bounds.Center, Vector3.Zero);
            for (int i = 0; i < _shapes.Count; i++) box.Encapsulate(_shapes[i].Bounds);
            _shapes.Clear();
            return box.Center;
        }
    }

    public override void OnTriggerEnter(Collider other) => OnTriggered?.Invoke(other);
}
