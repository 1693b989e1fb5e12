using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.GameFlow;

/// <summary>The first-start disclaimer: shown until agreed once, its agree button held back for 3 seconds so it is read.</summary>
public sealed class Disclamer : Behaviour
{
    public const float ButtonDelaySeconds = 3f;

    public SceneObject panel = null!;
    public Button agreeButton = null!;

    /// <summary>Shows the disclaimer unless it was agreed to before.</summary>
    public void Check()
    {
        if (SaveController.SeenDisclamer)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        agreeButton.OnClick += Agree;
        Invoke(ShowButton, ButtonDelaySeconds);
    }

    public void ShowButton() => agreeButton.SceneObject.SetActive(true);

    private void Agree()
    {
        SaveController.SeenDisclamer = true;
        panel.SetActive(false);
        Runtime.FindObjectOfType<RemoteConfigLoadScene>()?.TryToLoad();
    }
}
