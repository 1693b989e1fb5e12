using Propwash.Engine;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// When a run ends on its own: after a number of frames, after an amount of unscaled frame time, when the game
/// quits (the chooser's Quit), or never. Unscaled, so a run still ends while time stands still (after a race's
/// finish, in the settings window).
/// </summary>
internal readonly record struct RunLimit(int? Frames, double? Seconds)
{
    public bool IsReached(Runtime runtime) =>
        runtime.QuitRequested || (Frames is { } f && runtime.Clock.FrameCount >= f) || (Seconds is { } s && runtime.Clock.RealTime >= s);
}
