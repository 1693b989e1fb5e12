using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The transmitter calibration page of the settings window. While it is shown the live test display runs;
/// hiding it (or the whole window) stops the test, so every start is followed by a stop. It also shows
/// which platform axis each stick axis is bound to, and what the last detection press did or why it bound
/// nothing (with no controller connected it says so before any press).
/// </summary>
public sealed class CalibrationPanel : Behaviour
{
    public SettingsController? controller;

    /// <summary>Read-outs of the bound axis names: left horizontal, left vertical, right horizontal, right vertical.</summary>
    public Text? HorizontalLeftName, VerticalLeftName, HorizontalRightName, VerticalRightName;

    /// <summary>The result of the last detection press.</summary>
    public Text? DetectionStatus;

    /// <summary>Shown for an axis that is not bound yet.</summary>
    public string UnboundText = "not set";

    public const string NoControllerText = "No controller is connected: plug in your transmitter or gamepad to bind its sticks.";

    public override void OnEnable()
    {
        // A result from an earlier visit would hide what is true now (say, that nothing is plugged in).
        if (controller is not null) controller.DetectionStatus = "";
        controller?.isTestingJoysticks(true);
        ShowBindings();
    }

    public override void OnDisable()
    {
        if (controller is { isTestingJoysticksBool: true }) controller.isTestingJoysticks(false);
    }

    public override void Update() => ShowBindings();

    private void ShowBindings()
    {
        var r = controller?.settingsFile;
        if (r is null) return;
        Show(HorizontalLeftName, r.horizontalLeft);
        Show(VerticalLeftName, r.verticalLeft);
        Show(HorizontalRightName, r.horizontalRight);
        Show(VerticalRightName, r.verticalRight);
        string status = controller!.DetectionStatus;
        if (status.Length == 0 && Runtime.Input.JoystickAxisCount == 0) status = NoControllerText;
        if (DetectionStatus is not null && !ReferenceEquals(DetectionStatus.Content, status)) DetectionStatus.Content = status;
    }

    private void Show(Text? label, string? name)
    {
        if (label is null) return;
        // The record's own strings: nothing is built per frame.
        string shown = string.IsNullOrEmpty(name) ? UnboundText : name;
        if (!ReferenceEquals(label.Content, shown)) label.Content = shown;
    }
}
