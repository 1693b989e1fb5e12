using System.Collections;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Routines;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal IEnumerator Body { get; }
    internal RoutineWait Wait;
    internal int WaitFrame;
    internal double WaitUntil;
    internal Routine? WaitFor;
}

internal enum RoutineWait { Frame, ScaledSeconds, RealSeconds, Routine }
