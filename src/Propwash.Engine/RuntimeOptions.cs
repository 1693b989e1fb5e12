using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine;

/// <summary>What a <see cref="Runtime"/> is made with; every member has an in-memory default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The preference store; default: a fresh in-memory store.</summary>
    public PreferenceStore? Prefs { get; init; }

    /// <summary>The debug log; default: an in-memory log.</summary>
    public Log? Log { get; init; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Most physics steps one frame may run before the leftover time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}
