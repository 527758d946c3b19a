using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>What we keep about a touching body pair (A and B as in its <see cref="BodyPair"/>).</summary>
internal struct ContactRecord
{
    public Collider? ColliderA;
    public Collider? ColliderB;
    public Rigidbody? RigidbodyA;
    public Rigidbody? RigidbodyB;

    /// <summary>Velocity of B minus velocity of A when the contact began.</summary>
    public Vector3 RelativeVelocity;

    public Vector3 ImpulseOnB;
    public ContactPoint[]? ContactsOnB;
}
