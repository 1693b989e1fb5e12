using Propwash.Engine.Scenes;
using Propwash.Game.Input;

namespace Propwash.Game.GameFlow;

/// <summary>One stage of a tutorial location; its command multiplier is kept with the stage's data.</summary>
public sealed class TutorialStage : Behaviour
{
    public Vector4 droneControlInputDataMultiplier = Vector4.One();
}
