using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The next-gate marker: an icon over the target gate's centre on the screen, pushed to a screen edge when
/// the gate is behind the camera; its picture says whether the camera is on the gate's entry side.
/// </summary>
public sealed class TrackerUI : Behaviour
{
    public Image tracker = null!;
    public Picture? correctIcon;
    public Picture? incorrectIcon;
    public Camera? cachedCamera;
    public Transform? target;
    public Vector3 offset;

    private readonly List<Camera> _cameraScratch = new();

    public void SetTarget(Transform target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
    }

    /// <summary>The exit-side picture when <paramref name="pos"/> lies in front of the gate, else the entry-side one.</summary>
    public void SetCorrectness(Transform target, Vector3 pos)
    {
        var f = target.Forward;
        float a = Vector3.DistanceSquared(pos, target.Position + f);
        float b = Vector3.DistanceSquared(pos, target.Position - f);
        tracker.Picture = a < b ? incorrectIcon : correctIcon;
    }

    public override void LateUpdate()
    {
        if (target is null) return;
        GuideCamera.Update(Runtime, ref cachedCamera, _cameraScratch);
        if (cachedCamera is null) return;
        var s = cachedCamera.WorldToScreenPoint(target.Position + offset);
        var marker = ScreenPoint(s, Runtime.Screen.Width, Runtime.Screen.Height);
        var widget = tracker.SceneObject.GetComponent<Widget>();
        if (widget is not null)
        {
            // Pinned to an edge, the whole icon stays on the screen rather than three quarters off it.
            var half = widget.PixelSize / 2f;
            float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
            widget.ScreenPosition = new Vector2(
                MathX.Clamp(marker.X, MathF.Min(half.X, w / 2f), MathF.Max(w - half.X, w / 2f)),
                MathX.Clamp(marker.Y, MathF.Min(half.Y, h / 2f), MathF.Max(h - half.Y, h / 2f)));
        }
        SetCorrectness(target, cachedCamera.Transform.Position);
    }

    /// <summary>
    /// Where the marker sits for the screen point <paramref name="s"/> (pixels, depth in z) on a screen of
    /// <paramref name="w"/> × <paramref name="h"/>: on the point when it is in front, at an edge when behind,
    /// always within the screen.
    /// </summary>
    public static Vector2 ScreenPoint(Vector3 s, float w, float h)
    {
        float x = s.X, y = s.Y;
        if (s.Z < 0f)
        {
            x = 0.5f * w - 0.5f * s.X;
            y = 0.5f * h - 0.5f * s.Y;
            if (x < y && x < 0.5f * w) x = 0f;
            if (y < x && y < 0.5f * h) y = 0f;
            if (x > y && x > 0.5f * w) x = w;
            if (y > x && y > 0.5f * h) y = h;
        }
        return new Vector2(MathX.Clamp(x, 0f, w), MathX.Clamp(y, 0f, h));
    }
}
