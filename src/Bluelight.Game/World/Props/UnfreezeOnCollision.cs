using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Props;

/// <summary>
/// A roadside prop that stands frozen and cheap until the player's vehicle hits it, then flies as a free
/// physics body. While nobody sees it, an untouched prop is kinematic and out of collision detection.
/// <para>
/// Frozen, the prop is as immovable as a wall for the one step in which it is hit, which would stop a car
/// dead on a cone. So the prop also carries a slightly larger trigger ("Sensor" child): the player's body
/// entering it frees the prop a step before the real contact, and the car meets a light loose object.
/// </para>
/// </summary>
public class UnfreezeOnCollision : Behaviour
{
    public const string PlayerTag = "Player";

    public Rigidbody? SelfRigidbody;
    public Renderer? SelfRenderer;
    public Collider? SelfCollider;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;
    public bool HasTriggered;

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        SelfRenderer = GetComponent<Renderer>();
        SelfCollider = GetComponent<Collider>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
        ResetObj(true);
    }

    // Until a camera has seen the prop it counts as unseen, exactly as if it had just gone out of view; otherwise
    // every prop of the map would keep its collision checks running until first seen and lost again.
    protected override void Start()
    {
        if (SelfRenderer != null && !SelfRenderer.IsVisible)
        {
            OnBecameInvisible();
        }
    }

    protected override void OnEnable()
    {
        if (HasTriggered)
        {
            ResetObj(false);
        }
    }

    /// <summary>
    /// Freezes the prop again: gravity off, every axis locked, asleep. Except for the first call it also puts the
    /// prop back where it stood. Does nothing to a prop that was never hit unless <paramref name="InitCall"/>.
    /// </summary>
    public void ResetObj(bool InitCall)
    {
        if (!HasTriggered && !InitCall)
        {
            return;
        }

        HasTriggered = false;
        Rigidbody? rb = SelfRigidbody;
        if (rb == null)
        {
            return;
        }

        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        // Solver iterations are one setting for the whole physics world here, so there is nothing per body to lower.
        if (!InitCall)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Position = SpawnPosition;
            rb.Rotation = SpawnRotation;
        }

        rb.Sleep();
    }

    /// <summary>Turns the renderer off (for the map author's tools).</summary>
    public void Hide()
    {
        if (SelfRenderer != null)
        {
            SelfRenderer.Enabled = false;
        }
    }

    /// <summary>Turns the renderer back on.</summary>
    public void Show()
    {
        if (SelfRenderer != null)
        {
            SelfRenderer.Enabled = true;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!HasTriggered && IsPlayer(collision.Collider, collision.Rigidbody))
        {
            Release();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the sensor is a trigger on a prop; the player's own trigger volumes (scanner) do not count.
        if (!HasTriggered && !other.IsTrigger && IsPlayer(other, other.AttachedRigidbody))
        {
            Release();
        }
    }

    protected override void OnBecameVisible()
    {
        Rigidbody? rb = SelfRigidbody;
        if (rb == null)
        {
            return;
        }

        if (HasTriggered)
        {
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            return;
        }

        rb.DetectCollisions = true;
        if (SelfCollider != null)
        {
            SelfCollider.Enabled = true;
        }

        rb.IsKinematic = false;
        // Switching the body type wakes it; a frozen prop has nothing to simulate.
        rb.Sleep();
    }

    protected override void OnBecameInvisible()
    {
        Rigidbody? rb = SelfRigidbody;
        if (rb == null)
        {
            return;
        }

        if (HasTriggered)
        {
            rb.Interpolation = RigidbodyInterpolation.None;
            return;
        }

        rb.DetectCollisions = false;
        if (SelfCollider != null)
        {
            SelfCollider.Enabled = false;
        }

        rb.IsKinematic = true;
        rb.Sleep();
    }

    private void Release()
    {
        Rigidbody? rb = SelfRigidbody;
        if (rb == null)
        {
            return;
        }

        rb.Constraints = RigidbodyConstraints.None;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.UseGravity = true;
        rb.WakeUp();
        HasTriggered = true;
    }

    // The player's vehicle may carry the tag on the collider's object or on the body's root.
    private static bool IsPlayer(Collider? collider, Rigidbody? body)
    {
        if (collider != null && collider.GameObject.CompareTag(PlayerTag))
        {
            return true;
        }

        return body != null && body.GameObject.CompareTag(PlayerTag);
    }
}
