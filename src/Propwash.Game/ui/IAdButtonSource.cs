namespace Propwash.Game.UI;

/// <summary>A screen with a watch-an-ad button (the battery recharge screen), whose press the HUD passes on.</summary>
public interface IAdButtonSource
{
    event Action? OnAdButtonClicked;
}
