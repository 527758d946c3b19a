using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider with no rigid body in its parents is static geometry;
/// colliders on a rigid body's object or its children are the parts of that body. Layer and tag come
/// from the game object. Disabling the collider or deactivating its object takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour, IInstantiateAware
{
    private static int s_nextId;
    private bool _isTrigger;
    private PhysicMaterial? _material;
    private int _physicsId;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) but does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Friction and bounciness; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.MaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? OwnerRigidbody : GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounding box of the collider (empty at its position while it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            JBoundingBox box = Shapes[0].WorldBoundingBox;
            var b = Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
            for (int i = 1; i < Shapes.Count; i++)
            {
                box = Shapes[i].WorldBoundingBox;
                b.Encapsulate(Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN()));
            }

            return b;
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal bool Registered { get; set; }

    /// <summary>The body the shapes are on (the rigid body's, or the collider's own static one).</summary>
    internal BodyEntry? Entry { get; set; }

    internal Rigidbody? OwnerRigidbody { get; set; }

    internal List<RigidBodyShape> Shapes { get; private set; } = new();

    /// <summary>Index in the world's trigger list, or -1.</summary>
    internal int TriggerSlot { get; set; } = -1;

    /// <summary>Stable number of this collider (orders trigger pairs, keys ignored pairs).</summary>
    internal int PhysicsId
    {
        get
        {
            if (_physicsId == 0)
            {
                _physicsId = Interlocked.Increment(ref s_nextId);
            }

            return _physicsId;
        }
    }

    // Pose of a static collider's body, to notice when game code moves it.
    internal Vector3 StaticPosition { get; set; }

    internal Quaternion StaticRotation { get; set; } = Quaternion.Identity;

    internal int StaticSlot { get; set; } = -1;

    /// <summary>Index in the world's list of static colliders that may move (objects not marked static), or -1.</summary>
    internal int MovableSlot { get; set; } = -1;

    internal bool Solid => !_isTrigger;

    /// <summary>False for colliders that are not shapes (wheels).</summary>
    internal virtual bool HasShapes => true;

    internal float SimFriction => _material?.SimFriction ?? 0.6f;

    internal float SimBounciness => _material?.SimBounciness ?? 0f;

    /// <summary>The collider's centre offset in its local space (a static body sits there).</summary>
    internal virtual Vector3 ShapeCentre => Vector3.Zero;

    /// <summary>Creates the Jitter shapes of this collider placed by <paramref name="frame"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    protected sealed override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);

    protected sealed override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnDestroy() => World?.ForgetIgnoredPairs(this);

    /// <summary>Rebuilds the shapes after a size or flag change.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    /// <summary>Copies made by Instantiate start outside the world with shapes of their own.</summary>
    void IInstantiateAware.OnCloned()
    {
        World = null;
        Registered = false;
        Entry = null;
        OwnerRigidbody = null;
        Shapes = new List<RigidBodyShape>();
        TriggerSlot = -1;
        StaticSlot = -1;
        MovableSlot = -1;
        _physicsId = 0;
        OnClonedCollider();
    }

    private protected virtual void OnClonedCollider()
    {
    }

    internal static float SafeSize(float v) => float.IsFinite(v) ? Math.Max(MathF.Abs(v), 1e-3f) : 1f;
}
