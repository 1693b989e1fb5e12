using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>Marks a location scene as a tutorial; it lists the tutorial's stages.</summary>
public sealed class TutorialOverrider : Behaviour
{
    public List<TutorialStage> stages = new();
}
