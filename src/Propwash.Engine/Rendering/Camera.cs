using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>
/// A perspective view from its object along its forward axis. The host draws the active camera: the
/// running camera with the highest <see cref="Depth"/> (the first found on ties).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in metres.</summary>
    public float NearClip { get; set; } = 0.05f;

    /// <summary>Far clip distance in metres.</summary>
    public float FarClip { get; set; } = 1500f;

    public Color ClearColor { get; set; } = new(0.55f, 0.72f, 0.92f);

    /// <summary>Drawn as a side-by-side pair of eyes for a headset, each through its lens, when the host can.</summary>
    public bool Stereo { get; set; }

    /// <summary>Distance between the two eyes of a stereo pair in metres; a person's is about 64 mm.</summary>
    public float EyeSeparation { get; set; } = 0.064f;

    /// <summary>Priority among running cameras; the highest is drawn.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Runtime.Screen.Height > 0 ? (float)Runtime.Screen.Width / Runtime.Screen.Height : 16f / 9f;

    /// <summary>
    /// A world point in screen pixels from the lower-left corner (x, y) and its depth in metres along the view
    /// direction (z; negative behind the camera, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        if (MathF.Abs(depth) < 1e-6f) depth = depth < 0 ? -1e-6f : 1e-6f;
        float ndcX = local.X / (depth * tanHalf * Aspect);
        float ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }

    /// <summary>A world-space ray from the camera through a screen pixel (from the lower-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float ndcX = pixel.X / w * 2f - 1f;
        float ndcY = pixel.Y / h * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The camera the host draws now, or null when none is running.</summary>
    public static Camera? FindActive(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.RunningCameras)
            if (best is null || c.Depth > best.Depth) best = c;
        return best;
    }

    internal override void OnRunningChanged(bool running)
    {
        if (running) Runtime.RunningCameras.Add(this);
        else Runtime.RunningCameras.Remove(this);
    }
}
