using Propwash.Engine.Scenes;

namespace Propwash.Game.Cameras;

/// <summary>The look-at rig: stays where the scene put it and turns to keep its target in view.</summary>
public sealed class PlayerCameraLookAt : Behaviour
{
    public Transform? target;

    public override void Update()
    {
        if (target is null) return;
        Transform.LookAt(target.Position, System.Numerics.Vector3.UnitY);
    }
}
