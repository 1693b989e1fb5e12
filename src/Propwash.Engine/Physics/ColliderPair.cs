namespace Propwash.Engine.Physics;

/// <summary>A trigger and a collider overlapping it; two triggers are ordered by registration id.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(ColliderState trigger, ColliderState other)
    {
        if (other.IsTrigger && other.Id < trigger.Id) (trigger, other) = (other, trigger);
        Trigger = trigger;
        Other = other;
    }

    public ColliderState Trigger { get; }

    public ColliderState Other { get; }

    public bool Involves(ColliderState c) => ReferenceEquals(Trigger, c) || ReferenceEquals(Other, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    // Registration ids, not object identity: the sets' order then repeats from run to run.
    public override int GetHashCode() => HashCode.Combine(Trigger.Id, Other.Id);
}
