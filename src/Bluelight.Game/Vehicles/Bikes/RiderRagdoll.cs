using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The rider's rag doll: a rigid body and a collider on every bone, joined by joints (ball and socket
/// with limits at the hips, shoulders, neck, waist, wrists and ankles; hinges at the elbows and knees).
/// While he rides he has none of them and the animation moves him; in a crash they are made from the
/// pose he is thrown in, and taken away again when he is back on the bike. (Bodies riding along
/// kinematically would be moved and woken every step for nothing.) His own parts never collide with
/// each other or with the bike.
/// </summary>
public class RiderRagdoll : Component
{
    public List<Rigidbody> Bodies = new();

    public List<Collider> Colliders = new();

    public List<Joint> Joints = new();

    /// <summary>He is a physical rag doll now.</summary>
    public bool IsPhysical { get; private set; }

    private RiderBones _bones = new();
    private readonly List<Collider> _bike = new();
    private readonly List<GameObject> _nodes = new();

    /// <summary>Readies the rag doll of a rider built with these bones; <paramref name="bike"/> are the colliders he falls from.</summary>
    public static RiderRagdoll? Fit(GameObject rider, RiderBones b, IReadOnlyList<Collider> bike)
    {
        if (!b.IsComplete)
        {
            rider.Scene.Log.LogWarning("The rider's skeleton is incomplete; he has no rag doll.");
            return null;
        }

        RiderRagdoll r = rider.AddComponent<RiderRagdoll>();
        r._bones = b;
        r._bike.AddRange(bike);
        return r;
    }

    private void Build(Vector3 velocity)
    {
        RiderBones b = _bones;
        Rigidbody pelvis = Part(b.Pelvis!, 12f, b.Spine!.LocalPosition * 0.5f, 0.13f, null);
        Rigidbody spine = Part(b.Spine, 22f, b.Head!.LocalPosition * 0.55f, 0.15f, b.Head.LocalPosition);
        Rigidbody head = Part(b.Head, 5f, Vector3.Zero, 0.14f, null, headCentre: HeadCentre(b.Head));
        Ball(spine, pelvis, 25f, 20f);
        Ball(head, spine, 40f, 45f);
        for (int side = 0; side < 2; side++)
        {
            Transform upper = side == 0 ? b.UpperArmL! : b.UpperArmR!;
            Transform fore = side == 0 ? b.ForearmL! : b.ForearmR!;
            Transform hand = side == 0 ? b.HandL! : b.HandR!;
            Transform thigh = side == 0 ? b.ThighL! : b.ThighR!;
            Transform shin = side == 0 ? b.ShinL! : b.ShinR!;
            Transform foot = side == 0 ? b.FootL! : b.FootR!;
            Rigidbody u = Part(upper, 2.5f, Vector3.Zero, 0.055f, fore.LocalPosition);
            Rigidbody f = Part(fore, 1.6f, Vector3.Zero, 0.045f, hand.LocalPosition);
            Rigidbody h = Part(hand, 0.5f, Vector3.Zero, 0.05f, null);
            Rigidbody t = Part(thigh, 8f, Vector3.Zero, 0.075f, shin.LocalPosition);
            Rigidbody s = Part(shin, 4f, Vector3.Zero, 0.06f, foot.LocalPosition);
            Rigidbody k = Part(foot, 1.2f, new Vector3(0f, -0.02f, 0.05f), 0.06f, null);
            Ball(u, spine, 75f, 45f);
            Hinge(f, u, HingeAxis(fore.LocalPosition, hand.LocalPosition), -40f, 70f);
            Ball(h, f, 35f, 30f);
            Ball(t, pelvis, 55f, 25f);
            Hinge(s, t, HingeAxis(shin.LocalPosition, foot.LocalPosition), -60f, 50f);
            Ball(k, s, 25f, 15f);
        }

        PhysicsWorld world = PhysicsWorld.Of(Scene);
        for (int i = 0; i < Colliders.Count; i++)
        {
            for (int j = i + 1; j < Colliders.Count; j++)
            {
                world.IgnoreCollision(Colliders[i], Colliders[j]);
            }

            for (int j = 0; j < _bike.Count; j++)
            {
                world.IgnoreCollision(Colliders[i], _bike[j]);
            }
        }

        for (int i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].Velocity = velocity;
        }
    }

    private void TearDown()
    {
        PhysicsWorld world = PhysicsWorld.Of(Scene);
        for (int i = 0; i < Colliders.Count; i++)
        {
            for (int j = i + 1; j < Colliders.Count; j++)
            {
                world.IgnoreCollision(Colliders[i], Colliders[j], false);
            }

            for (int j = 0; j < _bike.Count; j++)
            {
                world.IgnoreCollision(Colliders[i], _bike[j], false);
            }
        }

        foreach (Joint j in Joints)
        {
            Scene.Destroy(j);
        }

        foreach (Collider c in Colliders)
        {
            Scene.Destroy(c);
        }

        foreach (Rigidbody rb in Bodies)
        {
            Scene.Destroy(rb);
        }

        foreach (GameObject go in _nodes)
        {
            Scene.Destroy(go);
        }

        Joints.Clear();
        Colliders.Clear();
        Bodies.Clear();
        _nodes.Clear();
    }

    /// <summary>Physical (thrown off, moving at <paramref name="velocity"/>) or pinned to the animation.</summary>
    public void SetPhysical(bool physical, Vector3 velocity)
    {
        if (physical == IsPhysical)
        {
            return;
        }

        IsPhysical = physical;
        if (physical)
        {
            Build(velocity);
        }
        else
        {
            TearDown();
        }
    }

    private static Vector3 HeadCentre(Transform head)
    {
        // The helmet sits above the neck pivot; the mesh is centred on it.
        for (int i = 0; i < head.ChildCount; i++)
        {
            Transform c = head.GetChild(i);
            if (c.GameObject.GetComponent<Engine.Rendering.MeshRenderer>() is Engine.Rendering.MeshRenderer m && m.Mesh != null)
            {
                return m.Mesh.Bounds.Center + new Vector3(0f, 0.05f, 0f);
            }
        }

        return new Vector3(0f, 0.15f, 0f);
    }

    /// <summary>The axis a limb bends about: across the plane of its two bones.</summary>
    private static Vector3 HingeAxis(Vector3 first, Vector3 second)
    {
        Vector3 axis = Vector3.Cross(first, second);
        return axis.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(axis);
    }

    /// <summary>A body on <paramref name="bone"/>; a capsule to <paramref name="child"/>, or a sphere.</summary>
    private Rigidbody Part(Transform bone, float mass, Vector3 centre, float radius, Vector3? child, Vector3? headCentre = null)
    {
        Rigidbody rb = bone.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 1.5f;
        rb.Interpolation = RigidbodyInterpolation.None;
        rb.MaxAngularVelocity = 20f;
        Bodies.Add(rb);

        Collider c;
        if (child is Vector3 to && to.LengthSquared() > 1e-6f)
        {
            // The capsule lies along the bone, on a node of its own turned to it.
            GameObject node = bone.GameObject.CreateChild(bone.GameObject.Name + "Collider", to * 0.5f);
            node.Layer = bone.GameObject.Layer;
            node.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(to));
            _nodes.Add(node);
            CapsuleCollider cap = node.AddComponent<CapsuleCollider>();
            cap.Radius = radius;
            cap.Height = to.Length() + (radius * 2f);
            cap.Direction = 1;
            c = cap;
        }
        else
        {
            SphereCollider sphere = bone.GameObject.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.Center = headCentre ?? centre;
            c = sphere;
        }

        c.Material = RagdollMaterial;
        Colliders.Add(c);
        return rb;
    }

    private static readonly PhysicMaterial RagdollMaterial = new("RiderRagdoll", 0.6f, 0.05f);

    private void Ball(Rigidbody child, Rigidbody parent, float swing, float twist)
    {
        CharacterJoint j = child.GameObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = parent;
        j.Anchor = Vector3.Zero;
        // The cone's middle runs along the bone, towards its child bone, or on from the parent for an end bone.
        Transform? first = NextBone(child.Transform);
        Vector3 along = first != null ? first.LocalPosition : child.Transform.LocalPosition;
        j.Axis = along.LengthSquared() > 1e-6f ? along : Vector3.UnitY;
        j.SwingLimit = swing;
        j.TwistLimit = twist;
        Joints.Add(j);
    }

    private Transform? NextBone(Transform bone)
    {
        RiderBones b = _bones;
        return bone == b.Spine ? b.Head
            : bone == b.UpperArmL ? b.ForearmL : bone == b.ForearmL ? b.HandL
            : bone == b.UpperArmR ? b.ForearmR : bone == b.ForearmR ? b.HandR
            : bone == b.ThighL ? b.ShinL : bone == b.ShinL ? b.FootL
            : bone == b.ThighR ? b.ShinR : bone == b.ShinR ? b.FootR
            : null;
    }

    private void Hinge(Rigidbody child, Rigidbody parent, Vector3 axis, float min, float max)
    {
        Engine.Physics.HingeJoint j = child.GameObject.AddComponent<Engine.Physics.HingeJoint>();
        j.ConnectedBody = parent;
        j.Anchor = Vector3.Zero;
        j.Axis = axis;
        j.MinAngle = min;
        j.MaxAngle = max;
        Joints.Add(j);
    }
}
