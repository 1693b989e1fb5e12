using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Range;

/// <summary>The window that offers a battery recharge for watching a video. It only raises its button's press.</summary>
public sealed class RechargeUI : Behaviour, IScreenUI
{
    /// <summary>The watch-a-video button was pressed.</summary>
    public event Action? OnAdButtonClicked;

    /// <summary>The window's watch-a-video button (scene).</summary>
    public Button? AdButton;

    public void Init()
    {
        if (AdButton is not null) AdButton.OnClick += () => OnAdButtonClicked?.Invoke();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
