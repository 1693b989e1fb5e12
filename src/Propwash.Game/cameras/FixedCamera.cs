using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Cameras;

/// <summary>
/// Marks the on-board camera; it rides inside the drone and has no motion of its own. Its lens is the one its
/// camera was built with until a pilot's lens is set: a field of view across the picture, as FPV pilots quote
/// it, turned into the camera's vertical angle for the screen's shape, and again whenever that shape changes.
/// </summary>
public sealed class FixedCamera : Behaviour
{
    private float _builtVertical = float.NaN;
    private float _aspect;
    private Camera? _camera;

    /// <summary>The pilot's lens across the picture in degrees, or none while the built lens is on.</summary>
    public float? HorizontalFieldOfView { get; private set; }

    // At or below this object, as the camera manager finds it.
    private Camera? Lens => _camera ??= SceneObject.GetComponentInChildren<Camera>(includeInactive: true);

    public void UsePilotLens(float horizontalDegrees)
    {
        if (Lens is not { } camera) return;
        if (float.IsNaN(_builtVertical)) _builtVertical = camera.FieldOfView;
        HorizontalFieldOfView = horizontalDegrees;
        Fit(camera);
    }

    public void UseBuiltLens()
    {
        HorizontalFieldOfView = null;
        if (!float.IsNaN(_builtVertical) && Lens is { } camera) camera.FieldOfView = _builtVertical;
    }

    public override void LateUpdate()
    {
        if (HorizontalFieldOfView is not null && Lens is { } camera && camera.Aspect != _aspect) Fit(camera);
    }

    /// <summary>The vertical field of view that spans <paramref name="horizontalDegrees"/> across a picture of <paramref name="aspect"/> (width over height).</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, float aspect)
    {
        float half = horizontalDegrees * MathF.PI / 360f;
        return 2f * MathF.Atan(MathF.Tan(half) / aspect) * 180f / MathF.PI;
    }

    private void Fit(Camera camera)
    {
        _aspect = camera.Aspect;
        camera.FieldOfView = VerticalFieldOfView(HorizontalFieldOfView!.Value, _aspect);
    }
}
