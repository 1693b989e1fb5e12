using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Flight;

/// <summary>
/// A two-bar gauge of a <see cref="DroneMovementAcro"/>: one bar grows with the throttle input, the other,
/// as wide as the first, with the throttle output. Bar heights are in reference pixels. The bars are anchored at
/// a point (their size is their size delta), with the pivot at the foot so that they grow from it; the input bar
/// turns negative below centre stick and then reaches below the foot.
/// </summary>
public sealed class JoystickThrottleManager : Behaviour
{
    /// <summary>A note for whoever lays out the gauge; the game does not read it.</summary>
    public string description = "";

    /// <summary>The acro model shown (scene).</summary>
    public DroneMovementAcro? dms;

    /// <summary>The throttle-output bar (scene).</summary>
    public Image? motorThrottle;

    /// <summary>The throttle-input bar (scene).</summary>
    public Image? joystickYAxis;

    /// <summary>Bar height in reference pixels at a value of 1 (scene).</summary>
    public float maxHeight;

    public override void Update()
    {
        if (dms is null || joystickYAxis is null) return;
        // Size deltas, not laid-out sizes: a negative height lays out as zero and would not read back.
        var input = joystickYAxis.Widget;
        float width = input.SizeDelta.X;
        input.SizeDelta = new Vector2(width, dms.Vertical_IK * maxHeight);
        if (motorThrottle is not null) motorThrottle.Widget.SizeDelta = new Vector2(width, dms.currentThrottle * maxHeight);
    }
}
