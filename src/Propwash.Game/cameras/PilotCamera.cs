using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Game.Cameras;

/// <summary>
/// The on-board camera as the Pilot mode sets it, under keys of its own: the lens across the picture and the
/// camera's uptilt. A key never written, or holding something unusable, reads its first-run value.
/// </summary>
public static class PilotCamera
{
    public const string FieldOfViewKey = "PilotFpvFieldOfView";
    public const string UptiltKey = "PilotFpvUptilt";

    /// <summary>A common racing lens and uptilt.</summary>
    public const float FirstRunFieldOfView = 120f, FirstRunUptilt = 30f;

    /// <summary>Degrees across the picture.</summary>
    public static float FieldOfView(PreferenceStore store) => PilotSettings.ReadFloat(store, FieldOfViewKey, FirstRunFieldOfView);

    /// <summary>Degrees the camera looks up from the frame's forward axis.</summary>
    public static float Uptilt(PreferenceStore store) => PilotSettings.ReadFloat(store, UptiltKey, FirstRunUptilt);
}
