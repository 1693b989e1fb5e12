using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>Switches on guide panels by index; nothing is switched off.</summary>
public sealed class Starter : Behaviour
{
    public SceneObject[] Guides = [];

    public void EnableGuide(int guideIndex)
    {
        if (guideIndex >= 0 && guideIndex < Guides.Length) Guides[guideIndex].SetActive(true);
    }
}
