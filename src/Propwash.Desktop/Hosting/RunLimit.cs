using Propwash.Engine;

namespace Propwash.Desktop.Hosting;

/// <summary>When a run ends on its own: after a number of frames, after an amount of game time, or never.</summary>
internal readonly record struct RunLimit(int? Frames, double? GameSeconds)
{
    public bool IsReached(Runtime runtime) =>
        (Frames is { } f && runtime.Clock.FrameCount >= f) || (GameSeconds is { } s && runtime.Clock.GameTime >= s);
}
