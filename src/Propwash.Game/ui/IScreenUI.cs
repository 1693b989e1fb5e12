namespace Propwash.Game.UI;

/// <summary>
/// A screen of the location scene: <see cref="Init"/> wires its buttons to its events once, then
/// <see cref="Show"/> and <see cref="Hide"/> activate and deactivate its object.
/// </summary>
public interface IScreenUI
{
    void Init();

    void Show();

    void Hide();
}
