using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.Services;

namespace Propwash.Game.Range;

/// <summary>
/// The drone's battery: its charge, kept in the progress store, and the recharge the game grants for a watched
/// video. In this game the battery never drains: each flight step stores a full charge and leaves the charge as
/// it is, so the drained notice is never raised. Kept across scene loads from its first frame; one for the run.
/// </summary>
public sealed class BatteryController : Behaviour, IDroneBattery
{
    /// <summary>A full battery's seconds of flight when there is no remote configuration.</summary>
    public const int DefaultMaxSeconds = 120;

    /// <summary>Raised by <see cref="Recharge"/>.</summary>
    public event Action? OnRecharged;

    /// <summary>The drained notice; nothing in the game raises it, but the coordinator listens (it shows the recharge window).</summary>
#pragma warning disable CS0414 // Kept for its listeners: a battery that drains would raise it.
    public event Action? OnDrained;
#pragma warning restore CS0414

    /// <summary>Current charge, a fraction 0..1.</summary>
    public float Charge { get; private set; } = 1f;

    /// <summary>The remote configuration; found at the first frame.</summary>
    public RemoteConfigsManager? rcm;

    /// <summary>Seconds of flight of a full charge: the remote ad frequency.</summary>
    public int BatteryMaxSeconds => rcm?.ad_frequency ?? DefaultMaxSeconds;

    public override void Start()
    {
        rcm = Runtime.FindObjectOfType<RemoteConfigsManager>(includeInactive: true);
        SceneObject.KeepAcrossLoads();
        Charge = SaveController.BatteryCharge;
        if (!(Charge > 0f))
        {
            // An empty stored battery (an old or hand-edited file) would ground the drone for good: nothing drains
            // or recharges it in this game, so it starts full instead.
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"The stored battery charge {Charge} is empty; the battery starts full."));
            Charge = 1f;
            SaveController.BatteryCharge = 1f;
        }
    }

    /// <summary>One flight step: stores a full charge; the charge itself does not change.</summary>
    public void DecreaseBatteryLevel(float deltaTime) => SaveController.BatteryCharge = 1f;

    /// <summary>Fills the battery and says so.</summary>
    public void Recharge()
    {
        Charge = 1f;
        OnRecharged?.Invoke();
    }

    /// <summary>Forgets every subscriber: each new location's coordinator subscribes afresh.</summary>
    public void ClearInvokationList()
    {
        OnRecharged = null;
        OnDrained = null;
    }
}
