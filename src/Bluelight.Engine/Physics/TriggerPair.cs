namespace Bluelight.Engine.Physics;

/// <summary>A trigger collider and a collider overlapping it (two triggers are stored lower id first).</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
    }

    public Collider Trigger { get; }

    public Collider Other { get; }

    public bool Equals(TriggerPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);

    public override int GetHashCode() => unchecked((Trigger.PhysicsId * 486187739) ^ Other.PhysicsId);
}
