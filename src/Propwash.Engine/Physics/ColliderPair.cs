using System.Runtime.CompilerServices;

namespace Propwash.Engine.Physics;

/// <summary>A trigger and a collider overlapping it; two triggers are ordered by registration id.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider trigger, Collider other)
    {
        if (other.IsTrigger && other.Id < trigger.Id) (trigger, other) = (other, trigger);
        Trigger = trigger;
        Other = other;
    }

    public Collider Trigger { get; }

    public Collider Other { get; }

    public bool Involves(Collider c) => ReferenceEquals(Trigger, c) || ReferenceEquals(Other, c);

    public bool Equals(ColliderPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(Trigger) * 31 + RuntimeHelpers.GetHashCode(Other);
}
