using System.Collections;
using System.Globalization;
using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

// Transmitter binding: the pilot centres the sticks, moves every stick to all its ends (the travel of each axis
// is learned meanwhile), then moves one stick axis at a time and presses its button; the platform axis that moved
// furthest from rest is bound, unless it hardly moved or another stick axis holds it. The test display shows the
// bound axes live.
public sealed partial class SettingsController
{
    /// <summary>Goals of <see cref="GetActiveJoystickAxis"/>.</summary>
    public const string GoalCentered = "Centered";
    public const string GoalHorizontalLeft = "Horizontal_Left";
    public const string GoalHorizontalRight = "Horizontal_Right";
    public const string GoalVerticalLeft = "Vertical_Left";
    public const string GoalVerticalRight = "Vertical_Right";

    /// <summary>
    /// Least deflection from rest (in −1 … +1, a stick end being 1) that counts as moving a stick: far above idle
    /// jitter and the pull one stick gives the others, far below a stick held at its end.
    /// </summary>
    public const float LeastMove = 0.3f;

    /// <summary>Least travel each side of centre (a self-centring stick), or in all (a throttle), to take a learned travel.</summary>
    public const float LeastSideTravel = 0.3f;
    public const float LeastThrottleTravel = 1f;

    private static readonly string[] AxisNames = BuildAxisNames();

    private readonly float[] _travelMin = new float[InputRegistry.MaxJoystickAxes];
    private readonly float[] _travelMax = new float[InputRegistry.MaxJoystickAxes];
    private bool _learningTravel;

    /// <summary>What the last detection press did, or why it bound nothing; shown on the calibration page, which clears it when it opens.</summary>
    public string DetectionStatus { get; set; } = "";

    /// <summary>True from "Centered" until the travel learned since is stored (<see cref="FinishTravel"/>).</summary>
    public bool IsLearningTravel => _learningTravel;

    /// <summary>The lowest and highest reading of axis N (1-based) since "Centered", in the device's own −1 … +1.</summary>
    public (float Min, float Max) LearnedTravel(int number) => (_travelMin[number - 1], _travelMax[number - 1]);

    /// <summary>
    /// For "Centered", stores every platform axis as its rest value and starts learning each axis's travel; for
    /// one of the four stick goals binds, in the pipeline and the record, the axis that moved furthest from its rest
    /// value (ties to the lower number). Axes are read as the device reports them, without a learned travel. Only
    /// axes a connected device provides take part; an axis that moved less than <see cref="LeastMove"/>, or that
    /// another stick axis holds, is refused. <see cref="DetectionStatus"/> says what happened or why nothing was
    /// bound, and each press writes it as one log line; other goals bind nothing. A binding stores the devices
    /// that hold the bound axes, so the next start gives them the same numbers.
    /// </summary>
    public void GetActiveJoystickAxis(string goal)
    {
        var input = Runtime.Input;
        int provided = input.JoystickAxisCount;
        if (goal == GoalCentered)
        {
            for (int n = 1; n <= AxisNames.Length; n++)
            {
                float rest = input.GetRawAxis(AxisNames[n - 1]);
                startJoystikAxisValues[n - 1] = rest;
                _travelMin[n - 1] = rest;
                _travelMax[n - 1] = rest;
            }
            _learningTravel = provided > 0;
            _boundThisVisit.Clear();
            Report(provided == 0
                ? "No controller is connected: plug in your transmitter or gamepad, then press \"Centered\" again."
                : $"Rest positions of {provided} axes taken. Move every stick to all its ends, then hold one stick at the end of one axis and press its button.");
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

        int winner = 0;
        float largest = 0f;
        for (int n = 1; n <= AxisNames.Length; n++)
        {
            if (input.DeviceProviding(AxisNames[n - 1]) is null) continue;
            float d = MathF.Abs(input.GetRawAxis(AxisNames[n - 1]) - startJoystikAxisValues[n - 1]);
            if (winner == 0 || d > largest)
            {
                largest = d;
                winner = n;
            }
        }

        string name = AxisNames[winner - 1];
        string moved = largest.ToString("0.00", CultureInfo.CurrentCulture);
        if (largest < LeastMove)
        {
            Report($"{stick}: nothing bound, because no axis moved (the most was {name}, {moved} from rest). Hold the stick at the end of its travel and press again.");
            return;
        }
        string field = FieldOf(goal);
        foreach (var other in TransmitterMemory.StickFields)
        {
            if (other == field || TransmitterMemory.NameOf(settingsFile, other) != name) continue;
            Report($"{stick}: nothing bound, because {name} already drives the {StickTitle(GoalOf(other))!.ToLowerInvariant()}. Move the other stick, or bind that one again first.");
            return;
        }

        string previous = TransmitterMemory.NameOf(settingsFile, field);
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
        // A travel learned for the axis bound before belongs to that axis.
        if (previous != name)
        {
            input.SetCalibration(previous, null);
            var stored = TransmitterMemory.LoadCalibration(Runtime.Prefs, Log);
            if (stored.Remove(field)) TransmitterMemory.SaveCalibration(Runtime.Prefs, stored);
            input.SetCalibration(name, null);
        }
        TransmitterMemory.SaveDevices(Runtime.Prefs, input, settingsFile);
        _boundThisVisit.Add(goal);
        string device = input.DeviceProviding(name)?.Name ?? "?";
        Report($"{stick}: bound to {name} of {device} (moved {moved} from rest).");
    }

    /// <summary>
    /// Once a frame while the set-up page is open: widens each axis's learned travel by its reading now, and gives
    /// every bound axis whose travel is already wide enough that travel at once, so the live test shows it.
    /// </summary>
    public void LearnTravel()
    {
        if (!_learningTravel) return;
        var input = Runtime.Input;
        for (int n = 1; n <= AxisNames.Length; n++)
        {
            if (input.DeviceProviding(AxisNames[n - 1]) is null) continue;
            float v = input.GetRawAxis(AxisNames[n - 1]);
            if (v < _travelMin[n - 1]) _travelMin[n - 1] = v;
            if (v > _travelMax[n - 1]) _travelMax[n - 1] = v;
        }
        foreach (var field in TransmitterMemory.StickFields)
        {
            string name = TransmitterMemory.NameOf(settingsFile, field);
            if (Learned(name) is { } c) input.SetCalibration(name, c);
        }
    }

    /// <summary>
    /// Stores the travel learned since "Centered" for every bound axis that has a wide enough one, beside the
    /// record; the others keep what they had. Runs when the set-up page closes.
    /// </summary>
    public void FinishTravel()
    {
        if (!_learningTravel) return;
        _learningTravel = false;
        var stored = TransmitterMemory.LoadCalibration(Runtime.Prefs, Log);
        int taken = 0;
        foreach (var field in TransmitterMemory.StickFields)
        {
            string name = TransmitterMemory.NameOf(settingsFile, field);
            if (Learned(name) is not { } c) continue;
            stored[field] = new StoredTravel(name, Runtime.Input.DeviceProviding(name)?.Name ?? "", c);
            Runtime.Input.SetCalibration(name, c);
            taken++;
        }
        if (taken == 0) return;
        TransmitterMemory.SaveCalibration(Runtime.Prefs, stored);
        Log.Info($"Axis detection: the travel of {taken} stick axes learned and stored.");
    }

    // The travel learned for a bound axis, when it is wide enough to trust.
    private AxisCalibration? Learned(string name)
    {
        int n = InputRegistry.JoystickNumber(name);
        if (n == 0 || Runtime.Input.DeviceProviding(name) is null) return null;
        var c = new AxisCalibration(_travelMin[n - 1], startJoystikAxisValues[n - 1], _travelMax[n - 1]);
        if (!c.IsUsable) return null;
        bool wide = c.RestsAtAnEnd
            ? c.Maximum - c.Minimum >= LeastThrottleTravel
            : c.Maximum - c.Centre >= LeastSideTravel && c.Centre - c.Minimum >= LeastSideTravel;
        return wide ? c : null;
    }

    // The stored devices keep their numbers, the bound axes read through their stored travel, the bound buttons
    // stand for their keys. Only the scene's first time (reserve) reports a damaged entry, not every re-arm.
    private void ApplyTransmitterMemory(bool reserve)
    {
        var log = reserve ? Log : null;
        if (reserve) TransmitterMemory.ReserveDevices(Runtime.Prefs, Runtime.Input, log);
        TransmitterMemory.ApplyCalibration(Runtime.Prefs, Runtime.Input, settingsFile, log);
        TransmitterMemory.ApplyButtons(Runtime.Prefs, Runtime.Input, log);
    }

    /// <summary>The action whose button the page waits for (see <see cref="ListenForButton"/>), or null.</summary>
    public string? ListeningForButton { get; private set; }

    /// <summary>Waits for the next button or switch pressed on a controller and binds it to <paramref name="action"/>
    /// (one of <see cref="TransmitterMemory.ButtonActions"/>); pressing it again stops waiting.</summary>
    public void ListenForButton(string action)
    {
        if (ListeningForButton == action)
        {
            ListeningForButton = null;
            Report(ActionTitle(action) + ": nothing bound.");
            return;
        }
        ListeningForButton = action;
        Report(Runtime.Input.Controllers.Count == 0
            ? ActionTitle(action) + ": no controller is connected to take a button from."
            : ActionTitle(action) + ": press the radio button, switch or pad button to use for it.");
    }

    /// <summary>Once a frame while the set-up page is open: binds the button pressed, when one is awaited.</summary>
    public void TakeButton()
    {
        if (ListeningForButton is not { } action || !Runtime.Input.FirstButtonPressed(out var device, out int button) || device is null) return;
        ListeningForButton = null;
        TransmitterMemory.SaveButton(Runtime.Prefs, action, device.Identity, button, Log);
        TransmitterMemory.ApplyButtons(Runtime.Prefs, Runtime.Input, Log);
        RefreshButtonTexts();
        Report($"{ActionTitle(action)}: bound to button {button + 1} of {device.Name}.");
    }

    /// <summary>Stops waiting for a button (the page closed).</summary>
    public void StopListening() => ListeningForButton = null;

    /// <summary>What the page shows for an action's button: "button 3", or "not set".</summary>
    public string ButtonText(string action)
    {
        if (ListeningForButton == action) return "press\u2026";
        return _buttonTexts.TryGetValue(action, out var text) ? text : "not set";
    }

    private readonly Dictionary<string, string> _buttonTexts = new(StringComparer.Ordinal);

    /// <summary>Reads the bound buttons again for <see cref="ButtonText"/>; when the page opens and after a binding.</summary>
    public void RefreshButtonTexts()
    {
        _buttonTexts.Clear();
        foreach (var (id, b) in TransmitterMemory.LoadButtons(Runtime.Prefs, Log))
            _buttonTexts[id] = "button " + (b.Button + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The next step of the set-up page, for a pilot walking it from the radio (select): "Centered" first, then each
    /// stick axis not bound since, in the order yaw, throttle, roll, pitch; then "Centered" again.
    /// </summary>
    public void NextSetUpStep()
    {
        if (!_learningTravel)
        {
            _boundThisVisit.Clear();
            GetActiveJoystickAxis(GoalCentered);
            return;
        }
        foreach (var goal in StepOrder)
        {
            if (_boundThisVisit.Contains(goal)) continue;
            GetActiveJoystickAxis(goal);
            return;
        }
        _boundThisVisit.Clear();
        GetActiveJoystickAxis(GoalCentered);
    }

    private static readonly string[] StepOrder = [GoalHorizontalLeft, GoalVerticalLeft, GoalHorizontalRight, GoalVerticalRight];
    private readonly HashSet<string> _boundThisVisit = new(StringComparer.Ordinal);

    private static string ActionTitle(string action) =>
        Array.Find(TransmitterMemory.ButtonActions, a => a.Id == action).Title ?? action;

    private static string FieldOf(string goal) => goal switch
    {
        GoalHorizontalLeft => nameof(SettingsFile.horizontalLeft),
        GoalVerticalLeft => nameof(SettingsFile.verticalLeft),
        GoalHorizontalRight => nameof(SettingsFile.horizontalRight),
        _ => nameof(SettingsFile.verticalRight),
    };

    private static string GoalOf(string field) => field switch
    {
        nameof(SettingsFile.horizontalLeft) => GoalHorizontalLeft,
        nameof(SettingsFile.verticalLeft) => GoalVerticalLeft,
        nameof(SettingsFile.horizontalRight) => GoalHorizontalRight,
        _ => GoalVerticalRight,
    };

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
