using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Range;

/// <summary>
/// The flight area of a location: a sphere round this component's object, like the reach of a radio link. Every
/// frame it reports whether the tracked drone is inside; outside it counts a five-second disconnect timer down
/// on scaled time (so it stands still while the game is paused), then reports a time-out every frame until the
/// drone is back. It only reports; the coordinator decides.
/// </summary>
public sealed class RangeChecker : Behaviour
{
    /// <summary>Seconds outside the range before the time-out.</summary>
    public const float DisconnectSeconds = 5f;

    /// <summary>Each frame outside with time left; the payload is the seconds left before this frame's count.</summary>
    public event Action<float>? OnOutsideOfRange;

    /// <summary>Each frame inside the range.</summary>
    public event Action? OnInRange;

    /// <summary>Each frame outside once the time has run out.</summary>
    public event Action? OnTimeOut;

    /// <summary>The square of the range radius in square metres (scene value).</summary>
    public float sqrRangeDistance;

    /// <summary>The tracked object; the coordinator sets it to the drone at creation.</summary>
    public SceneObject? trackable;

    /// <summary>Seconds left before the time-out.</summary>
    public float TimerToDisconnect { get; set; } = DisconnectSeconds;

    public void Init(SceneObject trackable) => this.trackable = trackable;

    public bool IsInRange() => IsInRange(trackable!.Transform.Position);

    /// <summary>True strictly inside the sphere: a point on its surface is outside.</summary>
    public bool IsInRange(Vector3 pos) => Vector3.DistanceSquared(Transform.Position, pos) < sqrRangeDistance;

    public override void Update()
    {
        if (IsInRange())
        {
            OnInRange?.Invoke();
            TimerToDisconnect = DisconnectSeconds;
        }
        else if (TimerToDisconnect > 0f)
        {
            OnOutsideOfRange?.Invoke(TimerToDisconnect);
            TimerToDisconnect -= Runtime.Clock.DeltaTime;
        }
        else
        {
            OnTimeOut?.Invoke();
        }
    }
}
