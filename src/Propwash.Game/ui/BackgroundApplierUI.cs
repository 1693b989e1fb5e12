using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// A background that stays where it was placed while the element it sits under moves: at its first frame it
/// goes under <see cref="targetUI"/>, first among its children (drawn behind them), keeping its place on the
/// screen, and every late frame it is put back there.
/// </summary>
public sealed class BackgroundApplierUI : Behaviour
{
    public Widget targetUI = null!;
    public Vector2 startPos;

    private Widget? _self;

    public override void Start()
    {
        _self = GetComponent<Widget>();
        if (_self is null) return;
        startPos = _self.ScreenPosition;
        _self.SetParent(targetUI.Transform, keepScreenPosition: true);
        Transform.SetAsFirstSibling();
    }

    public override void LateUpdate()
    {
        if (_self is not null && _self.ScreenPosition != startPos) _self.ScreenPosition = startPos;
    }
}
