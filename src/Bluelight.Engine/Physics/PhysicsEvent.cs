using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>One queued callback pair: A and B each hear about the other.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b, Rigidbody? rbA, Rigidbody? rbB, Vector3 relativeVelocity, Vector3 impulseOnB, ContactPoint[]? contactsOnB)
    {
        Kind = kind;
        A = a;
        B = b;
        RigidbodyA = rbA;
        RigidbodyB = rbB;
        RelativeVelocity = relativeVelocity;
        ImpulseOnB = impulseOnB;
        ContactsOnB = contactsOnB;
    }

    public PhysicsEventKind Kind { get; }

    public Collider A { get; }

    public Collider B { get; }

    public Rigidbody? RigidbodyA { get; }

    public Rigidbody? RigidbodyB { get; }

    /// <summary>Velocity of B minus velocity of A before the impact.</summary>
    public Vector3 RelativeVelocity { get; }

    public Vector3 ImpulseOnB { get; }

    /// <summary>Contacts as seen by B (normals pointing from A towards B, ThisCollider = B).</summary>
    public ContactPoint[]? ContactsOnB { get; }
}
