using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>Runs a test's action in every physics step, as a flight model would.</summary>
internal sealed class FixedStepAction : Behaviour
{
    public Action? Action { get; set; }

    public override void FixedUpdate() => Action?.Invoke();
}
