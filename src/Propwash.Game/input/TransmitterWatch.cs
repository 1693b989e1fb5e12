using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Input;

/// <summary>
/// Keeps the pilot in the picture about controllers: the on-screen sticks are shown whenever they are what the
/// pipeline flies (also when a chosen transmitter is missing), and a notice at the top of the screen says when
/// the chosen transmitter is missing or back, and when a controller appears while the on-screen sticks are
/// the input, naming it with the key that switches to it (<see cref="SetUpKey"/>). The coordinator answers that
/// key. Runs in the late update, after every change of the frame, and in real time, so it also runs paused.
/// </summary>
public sealed class TransmitterWatch : Behaviour
{
    /// <summary>The key that switches to a connected controller and opens its axis set-up.</summary>
    public const Key SetUpKey = Key.X;

    /// <summary>How long a notice stays, in real seconds.</summary>
    public const float NoticeSeconds = 8f;

    /// <summary>Draw order: above the flight view and the sticks, below the settings window.</summary>
    public const int SortOrder = 60;

    public const string NoTransmitterText = "No transmitter connected \u2014 using the on-screen sticks";

    public const string DisconnectedText = "Transmitter disconnected \u2014 failsafe: throttle cut until it is back";

    public DroneCommandInput? pipeline;
    public Joystick? LeftScreenJoystick, RightScreenJoystick;

    /// <summary>The notice's panel (shown while a notice is up) and its text.</summary>
    public Widget? noticePanel;
    public Text? noticeText;

    private readonly List<IControllerDevice> _seen = new();
    private InputSource? _lastSource;
    private float _noticeLeft;

    /// <summary>The notice on screen, or null.</summary>
    public string? Notice => noticePanel is { SceneObject.ActiveSelf: true } ? noticeText?.Content : null;

    /// <summary>
    /// True while the set-up key would help: a controller is connected and the transmitter is not what is flown.
    /// </summary>
    public bool OffersSetUp => pipeline is not null && Runtime.Input.JoystickAxisCount > 0 && pipeline.Source != InputSource.Transmitter;

    public override void LateUpdate()
    {
        if (pipeline is null) return;
        var source = pipeline.Source;
        // On failsafe the sticks would promise control the pilot does not have.
        ShowSticks(DroneCommandInput.FliesScreenSticks(source));
        if (source != _lastSource) SourceChanged(_lastSource, source);
        _lastSource = source;
        WatchForNewControllers(source);

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Runtime.Clock.UnscaledDeltaTime;
            if (_noticeLeft <= 0f) noticePanel?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Puts <paramref name="text"/> on screen for <see cref="NoticeSeconds"/>.</summary>
    public void ShowNotice(string text)
    {
        if (noticeText is not null) noticeText.Content = text;
        noticePanel?.SceneObject.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    private void SourceChanged(InputSource? was, InputSource now)
    {
        switch (now)
        {
            case InputSource.TransmitterLost:
                ShowNotice(DisconnectedText);
                // Up for as long as the drone is on failsafe.
                _noticeLeft = float.PositiveInfinity;
                Log.Info("Input: the transmitter went away in flight; failsafe (throttle cut, sticks centred) until it is back.");
                break;
            case InputSource.NoTransmitter:
                ShowNotice(NoTransmitterText);
                Log.Info("Input: no transmitter connected; flying the on-screen sticks until one is.");
                break;
            case InputSource.TransmitterNotSetUp:
                ShowNotice($"Transmitter axes not set up \u2014 using the on-screen sticks. Press {SetUpKey} to set them up");
                Log.Info("Input: the transmitter's bound axes are not on any connected controller; flying the on-screen sticks.");
                break;
            case InputSource.Transmitter when was is InputSource.NoTransmitter or InputSource.TransmitterNotSetUp or InputSource.TransmitterLost:
                string device = Runtime.Input.DeviceProviding(pipeline!.TransmitterAxes().Throttle)?.Name ?? "Transmitter";
                // The pipeline has restarted its arming wait this frame; say so only if the throttle holds it.
                string back = was == InputSource.TransmitterLost ? "back" : "connected";
                ShowNotice(pipeline.isConfigured ? $"{device} {back} \u2014 flying the transmitter" : $"{device} {back} \u2014 flying the transmitter. Lower the throttle to arm");
                Log.Info($"Input: flying the transmitter {device}.");
                break;
            case InputSource.ScreenSticks when was is InputSource.NoTransmitter or InputSource.TransmitterNotSetUp or InputSource.TransmitterLost:
            case InputSource.Transmitter when was is InputSource.ScreenSticks:
                // The pilot changed the choice in the settings: an old notice no longer applies.
                noticePanel?.SceneObject.SetActive(false);
                _noticeLeft = 0f;
                break;
        }
    }

    private void WatchForNewControllers(InputSource source)
    {
        var controllers = Runtime.Input.Controllers;
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (!c.IsConnected || c.AxisCount == 0 || _seen.Contains(c)) continue;
            _seen.Add(c);
            if (source == InputSource.ScreenSticks)
                ShowNotice(c.Remark.Length == 0
                    ? $"{c.Name} connected \u2014 press {SetUpKey} to fly it and set up its axes"
                    : $"{c.Name} connected ({c.Remark}) \u2014 press {SetUpKey} to fly it");
        }
        // Forget devices that went away, so a device that comes back is announced again.
        for (int i = _seen.Count - 1; i >= 0; i--)
            if (!_seen[i].IsConnected || !Contains(controllers, _seen[i])) _seen.RemoveAt(i);
    }

    private void ShowSticks(bool shown)
    {
        Show(LeftScreenJoystick, shown);
        Show(RightScreenJoystick, shown);
    }

    private static void Show(Joystick? stick, bool shown)
    {
        var holder = stick?.Transform.Parent?.SceneObject;
        if (holder is not null && holder.ActiveSelf != shown) holder.SetActive(shown);
    }

    private static bool Contains(IReadOnlyList<IControllerDevice> list, IControllerDevice device)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], device)) return true;
        return false;
    }

    /// <summary>The watch with its notice, a dark rounded card at the top centre of the screen, hidden until needed.</summary>
    public static TransmitterWatch Build(Runtime runtime, DroneCommandInput pipeline, OnScreenSticks sticks)
    {
        var root = WidgetFactory.Stretched(runtime, "Transmitter Watch", null);
        root.SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var panel = WidgetFactory.Widget(runtime, "Notice", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(820f, 50f));
        WidgetFactory.Panel(panel, new Color(0.05f, 0.07f, 0.1f, 0.82f), cornerRadius: 12f, catchesPointer: false);
        var label = WidgetFactory.Stretched(runtime, "Text", panel.Transform, 10f);
        var text = WidgetFactory.Label(label, "", 19f, new Color(0.95f, 0.97f, 1f), Alignment.MiddleCenter);
        text.Wrap = false;
        panel.SceneObject.SetActive(false);

        var watch = root.SceneObject.AddComponent<TransmitterWatch>();
        watch.pipeline = pipeline;
        watch.LeftScreenJoystick = sticks.Left;
        watch.RightScreenJoystick = sticks.Right;
        watch.noticePanel = panel;
        watch.noticeText = text;
        return watch;
    }
}
