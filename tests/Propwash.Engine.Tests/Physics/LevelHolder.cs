using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>Writes a fixed orientation in every physics step and every frame, as a self-levelling flight model does.</summary>
internal sealed class LevelHolder : Behaviour
{
    public Quaternion Attitude { get; set; } = Quaternion.Identity;

    public override void FixedUpdate() => Transform.Rotation = Attitude;

    public override void Update() => Transform.Rotation = Attitude;
}
