using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Game.Settings;

/// <summary>
/// Every value the player tunes, stored in the preference store under a record name R: the presence marker
/// R = 1 and one entry per field under R followed by the field's key suffix. Two-way settings hold 1 (on) or
/// -1 (off); readers test for exactly 1. Inversion multipliers hold 1 or -1. A new record is all zeros and
/// empty axis names. Each field is declared once more, with its key, values and window entry, in
/// <see cref="SettingsTable"/>, which loads and saves the record.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>1 = acro; anything else = stabilized.</summary>
    public int toggleStableAcro;

    /// <summary>1 = transmitter through the named axes; anything else = on-screen sticks.</summary>
    public int toggleScreenJoystick;

    /// <summary>Full-throttle lift in kilograms-force.</summary>
    public float sliderThrottle;

    /// <summary>Pitch rate in rad/s (acro), pitch-hold gain (stabilized).</summary>
    public float sliderPitch;

    /// <summary>Roll rate in rad/s (acro), roll-hold gain (stabilized).</summary>
    public float sliderRoll;

    /// <summary>Yaw rate in rad/s; stabilized flight turns at 40 times this in degrees per second.</summary>
    public float sliderYaw;

    /// <summary>Up-tilt of the on-board camera in degrees.</summary>
    public float sliderCameraTilt;

    /// <summary>Slope of the stick response curve at zero deflection.</summary>
    public float sliderCurveKey1;

    /// <summary>Slope of the stick response curve at full deflection.</summary>
    public float sliderCurveKey2;

    /// <summary>Tilt in degrees commanded by full pitch or roll in stabilized flight.</summary>
    public float sliderMaxDroneTilt;

    /// <summary>Rotation damping; the attitude controllers use minus this as their derivative gain.</summary>
    public float piD;

    /// <summary>Mass of the drone's rigid body in kilograms.</summary>
    public float sliderMass;

    public int horizontalLeftInverted;
    public int horizontalRightInverted;
    public int verticalLeftInverted;
    public int verticalRightInvered;

    /// <summary>1 = centred throttle (centre holds a hover); -1 = full-range throttle.</summary>
    public int toggleThrottleMapping;

    /// <summary>1 = stabilized flight raises thrust to make up the lift lost by tilting.</summary>
    public int toggleThrottleTiltStable;

    /// <summary>1 = the on-screen throttle stick springs back to centre.</summary>
    public int toggleThrottleReturn;

    /// <summary>Input axis names of the transmitter ("Joystick 1" … "Joystick 28"); empty when unset.</summary>
    public string horizontalLeft = "";
    public string horizontalRight = "";
    public string verticalLeft = "";
    public string verticalRight = "";

    /// <summary>
    /// Loads the record stored under <paramref name="key"/> in the current runtime's preference store.
    /// False, with the record untouched, when no record of that name was ever saved.
    /// </summary>
    public bool OverrideFromLoad(string key) => OverrideFromLoad(key, Runtime.Current.Prefs, Runtime.Current.Log);

    /// <summary>
    /// Loads the record stored under <paramref name="key"/>. False, with the record untouched, when the store has
    /// no presence marker of that name; otherwise every field is read, a missing entry giving 0, 0.0 or "".
    /// Unusable entries are repaired as <see cref="SettingsTable"/> describes; the current runtime's log, if any,
    /// hears of each.
    /// </summary>
    public bool OverrideFromLoad(string key, PreferenceStore store) =>
        OverrideFromLoad(key, store, Runtime.HasCurrent ? Runtime.Current.Log : null);

    /// <summary>As <see cref="OverrideFromLoad(string, PreferenceStore)"/>, reporting repairs to <paramref name="log"/>.</summary>
    public bool OverrideFromLoad(string key, PreferenceStore store, Log? log) => SettingsTable.Default.Load(this, key, store, log);

    /// <summary>Writes the whole record under <paramref name="key"/> in the current runtime's preference store.</summary>
    public void Save(string key) => Save(key, Runtime.Current.Prefs);

    /// <summary>Writes the presence marker, then every field, under <paramref name="key"/>.</summary>
    public void Save(string key, PreferenceStore store) => SettingsTable.Default.Save(this, key, store);
}
