/*
 * Keeps two lists, the live routines and the delayed calls, and moves both forward when the
 * runtime's Tick calls RunDue between Update and LateUpdate. Start runs a body at once up to its
 * first yield; Advance then turns the yielded value into a wait on the routine, and IsDue tests
 * that wait in later RunDue passes. Stopping only marks a routine, and RunDue sweeps marked ones
 * out after its loop, so bodies may start or stop routines while the list is being walked.
 */
using System.Collections;
using Propwash.Engine.Scenes;
using Propwash.Engine.Timing;

namespace Propwash.Engine.Routines;

/// <summary>
/// Runs routines and delayed calls of one runtime. Due delayed calls run first, then routines, after the
/// frame's Updates. A routine waiting a frame resumes in the next frame; one waiting seconds resumes once
/// that much scaled (or real) time has passed. Routines end when their object is inactive or destroyed.
/// Steady state allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private bool _routinesDirty;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    /// <summary>
    /// Includes routines stopped since the last sweep in RunDue.
    /// </summary>
    public int RunningCount => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // Handed back already finished, so a routine that yields it is not left waiting.
            routine.IsFinished = true;
            owner.Log.Error($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            return routine;
        }
        // Listed before its first step, so a nested routine started by that step lands behind it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsFinished) return;
        routine.IsFinished = true;
        _routinesDirty = true;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    /// <summary>Stops every routine of the behaviours of <paramref name="obj"/> (it went inactive or was destroyed).</summary>
    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.SceneObject == obj || _routines[i].Owner.IsDestroyed) Stop(_routines[i]);
    }

    /// <summary>
    /// A negative delay counts as zero; the due time is in scaled game time.
    /// </summary>
    internal void Invoke(Behaviour owner, Action action, float seconds) =>
        _calls.Add(new DelayedCall(owner, action, _clock.GameTime + Math.Max(0f, seconds)));

    internal void CancelInvokes(Behaviour owner)
    {
        // Walks backwards so a removal does not shift entries still to be checked.
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Owner == owner) _calls.RemoveAt(i);
    }

    internal void RunDue()
    {
        RunDueCalls();
        // Routines started during the loop are appended past this count and are not looked at
        // again until the next RunDue.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished) continue;
            // Looks at the object and at destruction, not at whether the behaviour itself is
            // switched on.
            if (!r.Owner.SceneObject.ActiveInHierarchy || r.Owner.IsDestroyed)
            {
                Stop(r);
                continue;
            }
            if (IsDue(r)) Advance(r);
        }
        if (_routinesDirty)
        {
            _routines.RemoveAll(static r => r.IsFinished);
            _routinesDirty = false;
        }
    }

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        double now = _clock.GameTime;
        // Calls scheduled by a running call wait for the next frame even when due at once.
        int count = _calls.Count;
        int i = 0;
        // The second test is needed because an action can cancel calls and shrink the list below
        // count.
        while (i < count && i < _calls.Count)
        {
            var call = _calls[i];
            if (call.Owner.IsDestroyed)
            {
                _calls.RemoveAt(i);
                count--;
                continue;
            }
            if (call.DueGameTime <= now)
            {
                // Removed before it runs, while the index still points at it. Calls run in the
                // order they were scheduled, not by due time: at 1.25 s, one due at 1.2 runs
                // before a later-added one due at 1.1.
                _calls.RemoveAt(i);
                count--;
                call.Action();
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// A routine that yields in Update of frame 10 stores WaitFrame 10, so that frame's RunDue
    /// skips it and frame 11 resumes it.
    /// </summary>
    private bool IsDue(Routine r) => r.Wait switch
    {
        RoutineWait.Frame => _clock.FrameCount > r.WaitFrame,
        RoutineWait.ScaledSeconds => _clock.GameTime >= r.WaitUntil,
        RoutineWait.RealSeconds => _clock.RealTime >= r.WaitUntil,
        RoutineWait.Routine => r.WaitFor!.IsFinished,
        _ => true,
    };

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // An exception ends this routine alone; the others go on.
            r.Owner.Log.Error($"Routine of '{r.Owner.SceneObject.Name}' ({r.Owner.GetType().Name}) failed: {e}");
            more = false;
        }
        // The body may have stopped itself during MoveNext, in which case its yielded value is
        // ignored.
        if (!more || r.IsFinished)
        {
            Stop(r);
            return;
        }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.ScaledSeconds;
                r.WaitUntil = _clock.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealSeconds;
                r.WaitUntil = _clock.RealTime + w.Seconds;
                break;
            case Routine other:
                r.Wait = RoutineWait.Routine;
                r.WaitFor = other;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Routine;
                // The nested body runs to its first yield here. Being later in the list, one that
                // ends during a RunDue pass resumes its parent in the next pass.
                r.WaitFor = Start(r.Owner, nested);
                break;
            // Null and any unrecognised value wait one frame.
            default:
                r.Wait = RoutineWait.Frame;
                r.WaitFrame = _clock.FrameCount;
                break;
        }
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action Action, double DueGameTime);
}
