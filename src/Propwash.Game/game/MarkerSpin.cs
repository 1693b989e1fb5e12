using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>Turns its object about the world's vertical axis, so a marker catches the eye.</summary>
public sealed class MarkerSpin : Behaviour
{
    public float DegreesPerSecond = 40f;

    public override void Update() =>
        Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, DegreesPerSecond * Engine.MathX.Deg2Rad * Runtime.Clock.DeltaTime) * Transform.Rotation;
}
