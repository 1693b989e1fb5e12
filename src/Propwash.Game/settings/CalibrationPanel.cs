using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The transmitter calibration page of the settings window. While it is shown the live test display runs;
/// hiding it (or the whole window) stops the test, so every start is followed by a stop. It also shows
/// which platform axis each stick axis is bound to, and what the last detection press did or why it bound
/// nothing (with no controller connected it says so before any press). While it is open the travel of every axis
/// is learned after "Centered"; closing it stores the travel of the bound axes. It also binds radio buttons to the
/// game's keys, and lets select (Enter) walk its steps.
/// </summary>
public sealed class CalibrationPanel : Behaviour
{
    public SettingsController? controller;

    /// <summary>Read-outs of the bound axis names: left horizontal, left vertical, right horizontal, right vertical.</summary>
    public Text? HorizontalLeftName, VerticalLeftName, HorizontalRightName, VerticalRightName;

    /// <summary>The result of the last detection press.</summary>
    public Text? DetectionStatus;

    /// <summary>What each of <see cref="TransmitterMemory.ButtonActions"/> is bound to, in that order.</summary>
    public Text?[] ButtonNames = new Text?[TransmitterMemory.ButtonActions.Length];

    /// <summary>Shown for an axis that is not bound yet.</summary>
    public string UnboundText = "not set";

    public const string NoControllerText = "No controller is connected: plug in your transmitter or gamepad to bind its sticks.";

    public override void OnEnable()
    {
        // A result from an earlier visit would hide what is true now (say, that nothing is plugged in).
        if (controller is not null) controller.DetectionStatus = "";
        controller?.isTestingJoysticks(true);
        controller?.RefreshButtonTexts();
        ShowBindings();
    }

    public override void OnDisable()
    {
        if (controller is { isTestingJoysticksBool: true }) controller.isTestingJoysticks(false);
        controller?.FinishTravel();
        controller?.StopListening();
    }

    public override void Update()
    {
        if (controller is null) return;
        controller.LearnTravel();
        controller.TakeButton();
        // Select walks the page from the radio: Centered, then each stick axis in turn.
        if (controller.ListeningForButton is null && Runtime.Input.WasKeyPressed(Key.Enter)) controller.NextSetUpStep();
        ShowBindings();
    }

    private void ShowBindings()
    {
        var r = controller?.settingsFile;
        if (r is null) return;
        Show(HorizontalLeftName, r.horizontalLeft);
        Show(VerticalLeftName, r.verticalLeft);
        Show(HorizontalRightName, r.horizontalRight);
        Show(VerticalRightName, r.verticalRight);
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            string text = controller!.ButtonText(TransmitterMemory.ButtonActions[i].Id);
            if (ButtonNames[i] is { } label && !ReferenceEquals(label.Content, text)) label.Content = text;
        }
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
