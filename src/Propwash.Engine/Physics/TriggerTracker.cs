/*
 * Turns the physics step's body motion into OnTriggerEnter calls, in two phases that share a list
 * of new entries. Detect compares collider pairs with the set remembered from its previous run,
 * fills the list and then replaces that set; Deliver walks the list and calls the behaviours on
 * both sides. Detect must therefore run after the bodies have their end poses and before Deliver,
 * and its next run discards entries not yet delivered. Forget removes a departing collider from
 * the remembered set, so that touching again later counts as a new entry.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Propwash.Engine.Logging;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Physics;

/// <summary>
/// Finds which colliders of moving bodies overlap triggers after a step and reports each new overlap once.
/// A collider is swept from its pose at the start of the step to its pose at the end, so a fast body
/// cannot skip a thin trigger. Pairs of bodies that did not move (asleep) keep their last state.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Log _log;
    /// <summary>
    /// Pairs touching at the end of the last detection. Detect fills _next while still reading this
    /// set, then swaps the two so both are reused without allocating.
    /// </summary>
    private HashSet<ColliderPair> _overlapping = new();
    private HashSet<ColliderPair> _next = new();
    /// <summary>
    /// Guards against queuing a pair twice in one step, while _entries keeps the order of discovery
    /// for delivery. With triggersChanged, for example, a resting solid can meet a trigger both in
    /// its own pass and in MeetResting.
    /// </summary>
    private readonly HashSet<ColliderPair> _entered = new();
    private readonly List<ColliderPair> _entries = new();
    private readonly List<ColliderPair> _scratch = new();
    private readonly List<Behaviour> _receivers = new();
    /// <summary>
    /// Number of the current detection. A collider whose TestStamp equals it has been tested in
    /// this step, so no flags need resetting between steps.
    /// </summary>
    private int _stamp;

    public TriggerTracker(Log log) => _log = log;

    /// <summary>Finds this step's overlaps and queues the new ones for <see cref="Deliver"/>.</summary>
    public void Detect(List<BodyState> bodies, List<ColliderState> triggers, bool triggersChanged)
    {
        _stamp++;
        _next.Clear();
        _entered.Clear();
        _entries.Clear();
        if (triggers.Count == 0)
        {
            // With no triggers nothing can overlap; emptying the set makes a trigger added later
            // report its contacts as new.
            _overlapping.Clear();
            return;
        }

        // Triggers carried by bodies follow them.
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // A trigger without an owner keeps the box it already has. Carried ones need theirs
            // refreshed before the loop below, which rejects by TriggerBox.
            if (t.Owner is null) continue;
            EndPose(t, out var pos, out var rot);
            t.Shape!.CalculateBoundingBox(rot, pos, out t.TriggerBox);
        }

        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            // Resting bodies are skipped for speed, but a change in the triggers can create an
            // overlap without any motion, so then every body is tested.
            if (!body.MovedThisStep && !triggersChanged) continue;
            var colliders = body.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                c.TestStamp = _stamp;
                StartPose(c, out var startPos, out var startRot);
                EndPose(c, out var endPos, out var endRot);
                var shape = c.Shape!;
                shape.CalculateBoundingBox(startRot, startPos, out var startBox);
                shape.CalculateBoundingBox(endRot, endPos, out var endBox);
                JBoundingBox.CreateMerged(startBox, endBox, out var swept);

                for (int i = 0; i < triggers.Count; i++)
                {
                    var t = triggers[i];
                    // A trigger ignores itself and the other colliders of the body that carries
                    // it.
                    if (ReferenceEquals(t, c) || ReferenceEquals(t.Owner, body)) continue;
                    if (JBoundingBox.Disjoint(swept, t.TriggerBox)) continue;
                    TriggerPose(t, out var tPos, out var tRot);
                    if (Touches(c, startPos, startRot, endPos, endRot, t, tPos, tRot, out bool atEnd))
                        Record(new ColliderPair(t, c), atEnd);
                }

                if (c.IsTrigger) MeetResting(c, body, bodies, startPos, startRot, endPos, endRot, swept);
            }
        }

        // Pairs whose bodies did not move this step stay as they were.
        foreach (var pair in _overlapping)
        {
            // A stamped collider had its pairs recorded in _next during this step, so carrying the
            // old pair over could keep an overlap that has ended. Unregistered colliders are
            // dropped as well.
            if (pair.Trigger.TestStamp == _stamp || pair.Other.TestStamp == _stamp) continue;
            if (!pair.Trigger.Registered || !pair.Other.Registered) continue;
            _next.Add(pair);
        }
        (_overlapping, _next) = (_next, _overlapping);
    }

    /// <summary>Calls OnTriggerEnter for the entries found by the last <see cref="Detect"/>.</summary>
    public void Deliver()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var pair = _entries[i];
            Notify(pair.Trigger, pair.Other.Component);
            Notify(pair.Other, pair.Trigger.Component);
        }
        _entries.Clear();
    }

    /// <summary>Drops every overlap of a collider that leaves the world.</summary>
    public void Forget(ColliderState c)
    {
        // Matches are gathered first so that the set is not changed while it is being enumerated.
        _scratch.Clear();
        foreach (var pair in _overlapping)
            if (pair.Involves(c)) _scratch.Add(pair);
        for (int i = 0; i < _scratch.Count; i++) _overlapping.Remove(_scratch[i]);
        _scratch.Clear();
    }

    // A trigger carried by a moving body against the solid parts of bodies that stayed put (a moving
    // body's own pass already tests its colliders against every trigger).
    private void MeetResting(ColliderState trigger, BodyState carrier, List<BodyState> bodies, JVector startPos, JQuaternion startRot,
        JVector endPos, JQuaternion endRot, JBoundingBox swept)
    {
        for (int b = 0; b < bodies.Count; b++)
        {
            var other = bodies[b];
            if (ReferenceEquals(other, carrier) || other.MovedThisStep) continue;
            var colliders = other.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var o = colliders[k];
                // Other triggers are left out here because Detect's loop over the trigger list
                // handles them.
                if (o.IsTrigger) continue;
                EndPose(o, out var oPos, out var oRot);
                o.Shape!.CalculateBoundingBox(oRot, oPos, out var box);
                if (JBoundingBox.Disjoint(swept, box)) continue;
                if (Touches(trigger, startPos, startRot, endPos, endRot, o, oPos, oRot, out bool atEnd))
                {
                    o.TestStamp = _stamp;
                    Record(new ColliderPair(trigger, o), atEnd);
                }
            }
        }
    }

    /// <summary>
    /// Only contact at the end pose is remembered. A pair passed through within the step is queued
    /// but not kept, so passing through again next step reports again; a pair that was overlapping
    /// and moves out is neither queued nor kept.
    /// </summary>
    private void Record(ColliderPair pair, bool atEnd)
    {
        if (atEnd) _next.Add(pair);
        if (!_overlapping.Contains(pair) && _entered.Add(pair)) _entries.Add(pair);
    }

    /// <summary>
    /// Tests the end pose first, since that alone decides atEnd; a hit found later along the path
    /// returns true with atEnd false. Movement under a micrometre (squared length below 1e-12)
    /// skips the path test, so a collider turning in place is judged by its end pose.
    /// </summary>
    private static bool Touches(ColliderState moving, JVector startPos, JQuaternion startRot, JVector endPos, JQuaternion endRot,
        ColliderState fixedOne, JVector fixedPos, JQuaternion fixedRot, out bool atEnd)
    {
        RigidBodyShape a = moving.Shape!;
        RigidBodyShape b = fixedOne.Shape!;
        atEnd = NarrowPhase.Overlap(a, b, endRot, fixedRot, endPos, fixedPos);
        if (atEnd) return true;
        var sweep = endPos - startPos;
        if (sweep.LengthSquared() < 1e-12f) return false;
        var still = JVector.Zero;
        float extentA = moving.Extent;
        float extentB = fixedOne.Extent;
        var status = NarrowPhase.Sweep(a, b, startRot, fixedRot, startPos, fixedPos, sweep, still, still, still,
            extentA, extentB, 1f, out _, out _, out _, out _);
        if (status == NarrowPhase.SweepStatus.Hit) return true;
        if (status == NarrowPhase.SweepStatus.Miss) return false;
        // The search gave up: fall back to sampling the path at steps of half the moving shape's size.
        float length = sweep.Length();
        // A path of 3 with an Extent of 0.5 gives 12 intervals of 0.25, tested at 13 points. The
        // cap of 64 bounds the cost, so long paths get wider steps, and the 1e-3 floor avoids
        // dividing by zero.
        int samples = Math.Min(64, (int)MathF.Ceiling(length / MathF.Max(extentA, 1e-3f) * 2f));
        for (int i = 0; i <= samples; i++)
        {
            var p = startPos + sweep * (i / (float)Math.Max(samples, 1));
            if (NarrowPhase.Overlap(a, b, startRot, fixedRot, p, fixedPos)) return true;
        }
        return false;
    }

    private static void StartPose(ColliderState c, out JVector position, out JQuaternion rotation)
    {
        var owner = c.Owner!;
        Place(c, owner, owner.StepStartPosition, owner.StepStartOrientation, out position, out rotation);
    }

    private static void EndPose(ColliderState c, out JVector position, out JQuaternion rotation)
    {
        var body = c.Owner!.Body!;
        Place(c, c.Owner, body.Position, body.Orientation, out position, out rotation);
    }

    private static void TriggerPose(ColliderState t, out JVector position, out JQuaternion rotation)
    {
        if (t.Owner?.Body is not null)
        {
            EndPose(t, out position, out rotation);
            return;
        }
        position = t.WorldPosition.ToJ();
        rotation = t.WorldRotation.ToJ();
    }

    // The shape centre from a body's centre-of-mass pose.
    private static void Place(ColliderState c, BodyState owner, JVector bodyPosition, JQuaternion bodyOrientation,
        out JVector position, out JQuaternion rotation)
    {
        // Body positions refer to the centre of mass, so it is subtracted before turning. With
        // LocalPosition (0,0,2), centre of mass (0,0,0.5) and an unrotated body at (10,0,0), the
        // shape lands at (10,0,1.5).
        var offset = (c.LocalPosition - owner.AppliedCenterOfMass).ToJ();
        JVector.Transform(offset, bodyOrientation, out var turned);
        position = bodyPosition + turned;
        var local = c.LocalRotation.ToJ();
        JQuaternion.Multiply(bodyOrientation, local, out rotation);
    }

    /// <summary>
    /// Calls the collider's own object, then the object of the rigid body that owns it if that is a
    /// different one, so a body also hears of contacts on its child colliders.
    /// </summary>
    private void Notify(ColliderState selfState, Collider other)
    {
        var self = selfState.Component;
        if (self.IsDestroyed || other.IsDestroyed) return;
        var obj = self.SceneObject;
        NotifyObject(obj, other);
        var owner = selfState.Owner?.Component;
        if (owner is not null && !owner.IsDestroyed && !ReferenceEquals(owner.SceneObject, obj)) NotifyObject(owner.SceneObject, other);
    }

    private void NotifyObject(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        // Handlers may add or remove components, so receivers are copied before any is called.
        _receivers.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Awakened: true } b) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked again for each receiver, because an earlier handler may have destroyed
            // either side or deactivated the object.
            if (b.IsDestroyed || !obj.ActiveInHierarchy || other.IsDestroyed) continue;
            try
            {
                b.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                // A failing handler is logged and the remaining receivers are still called.
                _log.Error($"OnTriggerEnter of {b.GetType().Name} on '{obj.Name}' failed: {e}");
            }
        }
        _receivers.Clear();
    }
}
