using System.Collections;
using Propwash.Engine.Physics;
using Propwash.Engine.Routines;

namespace Propwash.Engine.Scenes;

/// <summary>
/// A component with lifecycle hooks, run by the <see cref="Runtime"/> on the main thread.
/// Order within one frame: physics steps (<see cref="FixedUpdate"/> of every behaviour, then the physics
/// world, then <see cref="OnTriggerEnter"/>), input, <see cref="Start"/> of behaviours not yet started,
/// <see cref="Update"/>, due delayed calls and routines, <see cref="LateUpdate"/>, then a pending scene load
/// (whose objects get <see cref="Awake"/> in scene order, all before any Start).
/// Hooks run only while the object is active in the hierarchy and the behaviour is enabled; frame and
/// physics hooks only after Start. <see cref="Awake"/> runs once when the object is first active, even if
/// the behaviour is disabled. Trigger entries reach disabled behaviours too.
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> are called only on behaviours
/// whose type overrides them, each hook in creation order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;

    /// <summary>In the runtime's queue of behaviours waiting for their Start (at most once).</summary>
    internal bool StartQueued;

    /// <summary>The frame hooks this behaviour's type overrides; set when it is attached.</summary>
    internal BehaviourHooks.Kind Hooks;

    internal override bool IsSwitchedOn => _enabled;

    /// <summary>Whether frame hooks run. Changing it on a running object calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awakened && !IsDestroyed) SceneObject.Runtime.RefreshRunning(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy and the behaviour enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Creation hook: once, when the object is first active. All Awakes of a scene load run before any Start.</summary>
    public virtual void Awake() { }

    /// <summary>First-frame hook: once, before the first Update, in the frame's start phase.</summary>
    public virtual void Start() { }

    /// <summary>Frame hook, once per frame.</summary>
    public virtual void Update() { }

    /// <summary>Late-frame hook, after every Update, delayed call and routine of the frame.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Physics-step hook, before each fixed step of the physics world.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>A collider started to overlap a trigger on this object, or this object's collider entered a trigger.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The behaviour started taking part (after Awake, on enabling, on activation).</summary>
    public virtual void OnEnable() { }

    /// <summary>The behaviour stopped taking part (disabled, deactivated, or before destruction).</summary>
    public virtual void OnDisable() { }

    /// <summary>The behaviour or its object is being destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine; its first step runs now, inside this call. Yield null to wait a frame,
    /// <see cref="WaitForSeconds"/> for scaled seconds, <see cref="WaitForSecondsRealtime"/> for real seconds,
    /// or another routine to wait for it.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour (no effect if it already ended).</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) Runtime.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time (stands still at time scale 0).</summary>
    public void Invoke(Action action, float seconds) => Runtime.Routines.Invoke(this, action, seconds);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Routines.CancelInvokes(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        Started = false;
        StartQueued = false;
    }
}
