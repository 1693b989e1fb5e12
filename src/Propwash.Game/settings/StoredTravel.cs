using Propwash.Engine.Input;

namespace Propwash.Game.Settings;

/// <summary>
/// The learned travel of one stick axis as stored: the axis it was learned on and the device that had it, so
/// that it is used only for that axis of that device (not for an axis bound later, or another run's stand-in).
/// </summary>
public readonly record struct StoredTravel(string Axis, string Device, AxisCalibration Travel);
