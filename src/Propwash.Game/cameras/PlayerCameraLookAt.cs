using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Cameras;

/// <summary>
/// The look-at rig: stays where the scene put it and turns to keep its target in view. Given a lens, it also
/// zooms the way a camera operator at that spot would, so the drone keeps a readable size near and far.
/// </summary>
public sealed class PlayerCameraLookAt : Behaviour
{
    public Transform? target;

    /// <summary>The camera whose field of view is zoomed; none: the lens stays as set.</summary>
    public Camera? Lens { get; set; }

    /// <summary>How big the target is across, in metres.</summary>
    public float SubjectMetres { get; set; } = 0.3f;

    /// <summary>Share of the view's height the target is framed to fill.</summary>
    public float FrameShare { get; set; } = 0.12f;

    /// <summary>The zoom's range in degrees (vertical): from the widest lens, for a drone close by, to the longest.</summary>
    public float WidestFieldOfView { get; set; } = 50f;
    public float LongestFieldOfView { get; set; } = 1f;

    /// <summary>Seconds the zoom takes to follow most of a change, like a hand on the zoom ring; 0 snaps.</summary>
    public float ZoomSeconds { get; set; } = 0.35f;

    private int _lastZoomFrame = -2;

    public override void Update()
    {
        if (target is null) return;
        Transform.LookAt(target.Position, System.Numerics.Vector3.UnitY);
        if (Lens is not null) Zoom(Lens, System.Numerics.Vector3.Distance(Transform.Position, target.Position));
    }

    /// <summary>The field of view that frames the target at <paramref name="distance"/> metres, within the zoom's range.</summary>
    public float FieldOfViewFor(float distance)
    {
        float visibleHeight = SubjectMetres / MathF.Max(FrameShare, 1e-3f);
        float fov = 2f * MathF.Atan(visibleHeight / (2f * MathF.Max(distance, 0.01f))) * MathX.Rad2Deg;
        return Math.Clamp(fov, MathF.Min(LongestFieldOfView, WidestFieldOfView), WidestFieldOfView);
    }

    private void Zoom(Camera lens, float distance)
    {
        float wanted = FieldOfViewFor(distance);
        float dt = Runtime.Clock.UnscaledDeltaTime;
        int frame = Runtime.Clock.FrameCount;
        // A camera switched back on finds the drone elsewhere: frame it at once rather than zoom from stale.
        bool fresh = frame != _lastZoomFrame + 1;
        _lastZoomFrame = frame;
        if (fresh || ZoomSeconds <= 0f || !float.IsFinite(lens.FieldOfView))
        {
            lens.FieldOfView = wanted;
            return;
        }
        // Eased on the tangent's logarithm, so zooming from 3° to 6° feels as quick as from 20° to 40°.
        float k = 1f - MathF.Exp(-dt / ZoomSeconds);
        float from = MathF.Log(MathF.Tan(lens.FieldOfView * 0.5f * MathX.Deg2Rad));
        float to = MathF.Log(MathF.Tan(wanted * 0.5f * MathX.Deg2Rad));
        lens.FieldOfView = 2f * MathF.Atan(MathF.Exp(from + (to - from) * k)) * MathX.Rad2Deg;
    }
}
