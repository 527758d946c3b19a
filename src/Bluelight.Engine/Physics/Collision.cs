using System.Numerics;

namespace Bluelight.Engine.Physics;

/// <summary>What OnCollisionEnter and OnCollisionExit receive: the other side of the contact.</summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();
    private ContactPoint[] _contacts = NoContacts;

    /// <summary>The collider that was hit (on the other object).</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other object's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The object of the collider that was hit.</summary>
    public Scene.GameObject? GameObject => Collider?.GameObject;

    /// <summary>The transform of the other rigid body, or of the collider for static geometry.</summary>
    public Scene.Transform? Transform => Rigidbody != null ? Rigidbody.Transform : Collider?.Transform;

    /// <summary>Velocity of the other body relative to this one just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse of the first step of the contact (N·s), pushing this body away from the other.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The first contact point (zero when none was reported, as on exit).</summary>
    public Vector3 Point => _contacts.Length > 0 ? _contacts[0].Point : Vector3.Zero;

    /// <summary>Normal of the first contact, pointing from the other collider towards this one.</summary>
    public Vector3 Normal => _contacts.Length > 0 ? _contacts[0].Normal : Vector3.Zero;

    public int ContactCount => _contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void SetContacts(ContactPoint[] contacts) => _contacts = contacts;
}
