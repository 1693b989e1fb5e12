using Propwash.Engine.Scenes;

namespace Propwash.Game.Cameras;

/// <summary>
/// The follow rig: its holder takes the target's position and heading (less 90°), never its pitch or roll;
/// the camera sits inside the holder at an offset.
/// </summary>
public sealed class CameraScript : Behaviour
{
    public Transform? CameraHolder;
    public Transform? target;

    public override void LateUpdate()
    {
        if (target is null || CameraHolder is null) return;
        CameraHolder.Position = target.Position;
        CameraHolder.EulerAngles = new(0f, target.EulerAngles.Y - 90f, 0f);
    }
}
