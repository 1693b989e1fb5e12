using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Scenes.Lab;

/// <summary>
/// Circles the Lab slowly, keeping the pad and the display drone in frame. Left and right arrows turn the view,
/// up and down move it in and out; <see cref="ResetView"/> goes back to the opening shot.
/// </summary>
public sealed class LabCameraRig : Behaviour
{
    private const float OrbitDegPerSec = 4f;
    private const float KeyOrbitDegPerSec = 45f;
    private const float MinDistance = 5f;
    private const float MaxDistance = 30f;

    private float _angleDeg;
    private float _distance;
    private Vector3 _look;

    /// <summary>The drone the view keeps in frame; may be null.</summary>
    public Transform? Subject { get; set; }

    public float StartAngleDeg { get; set; } = 182f;

    public float StartDistance { get; set; } = 16f;

    public float HeightMetres { get; set; } = 3.8f;

    public override void Awake()
    {
        ResetView();
    }

    public void ResetView()
    {
        _angleDeg = StartAngleDeg;
        _distance = StartDistance;
        _look = new Vector3(0f, 1.4f, 0f);
        Place(snap: true);
    }

    public override void LateUpdate()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        var input = Runtime.Input;
        float turn = OrbitDegPerSec;
        if (input.IsKeyHeld(Key.Left)) turn -= KeyOrbitDegPerSec;
        if (input.IsKeyHeld(Key.Right)) turn += KeyOrbitDegPerSec;
        _angleDeg = MathX.WrapDegrees(_angleDeg + turn * dt);
        if (input.IsKeyHeld(Key.Up)) _distance = MathF.Max(MinDistance, _distance - 8f * dt);
        if (input.IsKeyHeld(Key.Down)) _distance = MathF.Min(MaxDistance, _distance + 8f * dt);
        Place(snap: false);
    }

    private void Place(bool snap)
    {
        float a = _angleDeg * MathX.Deg2Rad;
        var centre = new Vector3(0f, 1.4f, 0f);
        var target = Subject is null ? centre : Vector3.Lerp(centre, Subject.Position, 0.2f);
        _look = snap ? target : Vector3.Lerp(_look, target, MathX.Clamp01(Runtime.Clock.UnscaledDeltaTime * 2f));
        var position = new Vector3(MathF.Sin(a) * _distance, HeightMetres + _distance * 0.08f, MathF.Cos(a) * _distance);
        Transform.Position = position;
        Transform.LookAt(_look);
    }
}
