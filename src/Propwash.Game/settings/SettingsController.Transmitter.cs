using System.Collections;
using System.Globalization;
using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

// Transmitter binding: the pilot centres the sticks, then moves one stick axis at a time and presses its
// button; the platform axis that moved furthest from rest is bound. The test display shows the bound axes live.
public sealed partial class SettingsController
{
    /// <summary>Goals of <see cref="GetActiveJoystickAxis"/>.</summary>
    public const string GoalCentered = "Centered";
    public const string GoalHorizontalLeft = "Horizontal_Left";
    public const string GoalHorizontalRight = "Horizontal_Right";
    public const string GoalVerticalLeft = "Vertical_Left";
    public const string GoalVerticalRight = "Vertical_Right";

    private static readonly string[] AxisNames = BuildAxisNames();

    /// <summary>What the last detection press did, or why it bound nothing; shown on the calibration page, which clears it when it opens.</summary>
    public string DetectionStatus { get; set; } = "";

    /// <summary>
    /// For "Centered", stores every platform axis as its rest value; for one of the four stick goals binds, in
    /// the pipeline and the record, the axis that moved furthest from its rest value (ties to the lower number,
    /// the first axis when nothing moved). Only axes a connected device provides take part: with no controller
    /// connected nothing is bound, and <see cref="DetectionStatus"/> says why. Each press writes one log line;
    /// other goals bind nothing.
    /// </summary>
    public void GetActiveJoystickAxis(string goal)
    {
        var input = Runtime.Input;
        int provided = input.JoystickAxisCount;
        if (goal == GoalCentered)
        {
            for (int n = 1; n <= AxisNames.Length; n++) startJoystikAxisValues[n - 1] = input.GetAxis(AxisNames[n - 1]);
            Report(provided == 0
                ? "No controller is connected: plug in your transmitter or gamepad, then press \"Centered\" again."
                : $"Rest positions of {provided} axes taken. Now hold one stick at the end of one axis and press its button.");
            return;
        }

        string? stick = StickTitle(goal);
        if (stick is null)
        {
            Log.Info($"Axis detection: '{goal}' is not a stick axis; nothing bound.");
            return;
        }
        if (provided == 0)
        {
            Report($"{stick}: nothing bound, because no controller is connected. Plug in your transmitter or gamepad and press the button again.");
            return;
        }

        int winner = 1;
        float largest = 0f;
        for (int n = 1; n <= provided; n++)
        {
            float d = MathF.Abs(input.GetAxis(AxisNames[n - 1]) - startJoystikAxisValues[n - 1]);
            if (d > largest)
            {
                largest = d;
                winner = n;
            }
        }

        string name = AxisNames[winner - 1];
        var pipeline = droneCommandInput;
        switch (goal)
        {
            case GoalHorizontalLeft:
                if (pipeline is not null) pipeline.Joystick_Horizontal_Left = name;
                settingsFile.horizontalLeft = name;
                break;
            case GoalHorizontalRight:
                if (pipeline is not null) pipeline.Joystick_Horizontal_Right = name;
                settingsFile.horizontalRight = name;
                break;
            case GoalVerticalLeft:
                if (pipeline is not null) pipeline.Joystick_Vertical_Left = name;
                settingsFile.verticalLeft = name;
                break;
            case GoalVerticalRight:
                if (pipeline is not null) pipeline.Joystick_Vertical_Right = name;
                settingsFile.verticalRight = name;
                break;
        }
        string device = input.DeviceProviding(name)?.Name ?? "?";
        Report($"{stick}: bound to {name} of {device} (moved {largest.ToString("0.00", CultureInfo.CurrentCulture)} from rest).");
    }

    /// <summary>
    /// Makes the transmitter the input and opens the calibration page of the settings window, which the
    /// coordinator has just opened. The choice is saved with the rest when the window closes.
    /// </summary>
    public void OpenTransmitterSetup()
    {
        settingsFile.toggleScreenJoystick = 1;
        UpdateSettingsWindow(1);
        CalibrateJoystickButton?.Click();
    }

    private void Report(string status)
    {
        DetectionStatus = status;
        Log.Info("Axis detection: " + status);
    }

    /// <summary>The pilot's name of a stick goal's axis, or null for a goal that is not a stick axis.</summary>
    public static string? StickTitle(string goal) => goal switch
    {
        GoalHorizontalLeft => "Left stick, horizontal (yaw)",
        GoalVerticalLeft => "Left stick, vertical (throttle)",
        GoalHorizontalRight => "Right stick, horizontal (roll)",
        GoalVerticalRight => "Right stick, vertical (pitch)",
        _ => null,
    };

    /// <summary>Starts (true) or stops (false) the live test display; stopping puts both knobs back where the test found them.</summary>
    public void isTestingJoysticks(bool b)
    {
        isTestingJoysticksBool = b;
        if (!b)
        {
            Place(TestJoystickLeft, startPosTestJoystickLeft);
            Place(TestJoystickRight, startPosTestJoystickRight);
            return;
        }
        startPosTestJoystickLeft = PositionOf(TestJoystickLeft);
        startPosTestJoystickRight = PositionOf(TestJoystickRight);
        StartCoroutine(JoystickTesting());
    }

    /// <summary>
    /// Moves the knobs once per frame while the test runs: each bound axis times its inversion, over the
    /// radius set by the left anchor. No curve, no rates. Waits for frames, so it runs at time scale 0.
    /// </summary>
    public IEnumerator JoystickTesting()
    {
        var input = Runtime.Input;
        while (isTestingJoysticksBool)
        {
            var r = settingsFile;
            float radius = MathF.Abs(startPosTestJoystickLeft.X - PositionOf(TestJoystickAnchorLeft).X);
            Place(TestJoystickLeft, new Vector3(
                startPosTestJoystickLeft.X + radius * input.GetAxis(r.horizontalLeft) * r.horizontalLeftInverted,
                startPosTestJoystickLeft.Y + radius * input.GetAxis(r.verticalLeft) * r.verticalLeftInverted,
                0f));
            Place(TestJoystickRight, new Vector3(
                startPosTestJoystickRight.X + radius * input.GetAxis(r.horizontalRight) * r.horizontalRightInverted,
                startPosTestJoystickRight.Y + radius * input.GetAxis(r.verticalRight) * r.verticalRightInvered,
                0f));
            yield return null;
        }
    }

    private static Vector3 PositionOf(Widget? w)
    {
        if (w is null) return Vector3.Zero;
        var p = w.ScreenPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    private static void Place(Widget? w, Vector3 p)
    {
        if (w is not null) w.ScreenPosition = new Vector2(p.X, p.Y);
    }

    private static string[] BuildAxisNames()
    {
        var names = new string[InputRegistry.MaxJoystickAxes];
        for (int n = 1; n <= names.Length; n++) names[n - 1] = InputRegistry.JoystickAxisName(n);
        return names;
    }
}
