using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// The rider's rag doll: a rigid body and a collider on every bone, joined by joints (ball and socket
/// with limits at the hips, shoulders, neck, waist, wrists and ankles; hinges at the elbows and knees).
/// While he rides the bodies are kinematic and the colliders off, so the animation moves him; in a crash
/// they become physical and he tumbles. His own parts never collide with each other or with the bike.
/// </summary>
public class RiderRagdoll : Component
{
    public List<Rigidbody> Bodies = new();

    public List<Collider> Colliders = new();

    public List<Joint> Joints = new();

    /// <summary>He is a physical rag doll now.</summary>
    public bool IsPhysical { get; private set; }

    /// <summary>Adds the bodies, colliders and joints to a rider built with these bones.</summary>
    public static RiderRagdoll? Fit(GameObject rider, RiderBones b, IReadOnlyList<Collider> bike)
    {
        if (!b.IsComplete)
        {
            rider.Scene.Log.LogWarning("The rider's skeleton is incomplete; he has no rag doll.");
            return null;
        }

        RiderRagdoll r = rider.AddComponent<RiderRagdoll>();
        Rigidbody pelvis = r.Part(b.Pelvis!, 12f, b.Spine!.LocalPosition * 0.5f, 0.13f, null);
        Rigidbody spine = r.Part(b.Spine, 22f, b.Head!.LocalPosition * 0.55f, 0.15f, b.Head.LocalPosition);
        Rigidbody head = r.Part(b.Head, 5f, Vector3.Zero, 0.14f, null, headCentre: HeadCentre(b.Head));
        r.Ball(spine, pelvis, 25f, 20f);
        r.Ball(head, spine, 40f, 45f);
        for (int side = 0; side < 2; side++)
        {
            Transform upper = side == 0 ? b.UpperArmL! : b.UpperArmR!;
            Transform fore = side == 0 ? b.ForearmL! : b.ForearmR!;
            Transform hand = side == 0 ? b.HandL! : b.HandR!;
            Transform thigh = side == 0 ? b.ThighL! : b.ThighR!;
            Transform shin = side == 0 ? b.ShinL! : b.ShinR!;
            Transform foot = side == 0 ? b.FootL! : b.FootR!;
            Rigidbody u = r.Part(upper, 2.5f, Vector3.Zero, 0.055f, fore.LocalPosition);
            Rigidbody f = r.Part(fore, 1.6f, Vector3.Zero, 0.045f, hand.LocalPosition);
            Rigidbody h = r.Part(hand, 0.5f, Vector3.Zero, 0.05f, null);
            Rigidbody t = r.Part(thigh, 8f, Vector3.Zero, 0.075f, shin.LocalPosition);
            Rigidbody s = r.Part(shin, 4f, Vector3.Zero, 0.06f, foot.LocalPosition);
            Rigidbody k = r.Part(foot, 1.2f, new Vector3(0f, -0.02f, 0.05f), 0.06f, null);
            r.Ball(u, spine, 75f, 45f);
            r.Hinge(f, u, HingeAxis(fore.LocalPosition, hand.LocalPosition), -40f, 70f);
            r.Ball(h, f, 35f, 30f);
            r.Ball(t, pelvis, 55f, 25f);
            r.Hinge(s, t, HingeAxis(shin.LocalPosition, foot.LocalPosition), -60f, 50f);
            r.Ball(k, s, 25f, 15f);
        }

        // No collisions between his own parts, nor with the bike he falls from.
        PhysicsWorld world = PhysicsWorld.Of(rider.Scene);
        for (int i = 0; i < r.Colliders.Count; i++)
        {
            for (int j = i + 1; j < r.Colliders.Count; j++)
            {
                world.IgnoreCollision(r.Colliders[i], r.Colliders[j]);
            }

            for (int j = 0; j < bike.Count; j++)
            {
                world.IgnoreCollision(r.Colliders[i], bike[j]);
            }
        }

        r.SetPhysical(false, Vector3.Zero);
        return r;
    }

    /// <summary>Physical (thrown off, moving at <paramref name="velocity"/>) or pinned to the animation.</summary>
    public void SetPhysical(bool physical, Vector3 velocity)
    {
        IsPhysical = physical;
        for (int i = 0; i < Bodies.Count; i++)
        {
            Rigidbody rb = Bodies[i];
            rb.IsKinematic = !physical;
            if (physical)
            {
                rb.Velocity = velocity;
                rb.AngularVelocity = Vector3.Zero;
            }
        }

        for (int i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Enabled = physical;
        }

        for (int i = 0; i < Joints.Count; i++)
        {
            Joints[i].Enabled = physical;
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
        rb.IsKinematic = true;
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
        Transform? first = null;
        for (int i = 0; i < child.Transform.ChildCount && first == null; i++)
        {
            Transform c = child.Transform.GetChild(i);
            if (c.GameObject.GetComponent<Rigidbody>() != null)
            {
                first = c;
            }
        }

        // The cone's middle runs along the bone, towards its child, or up from the parent for an end bone.
        Vector3 along = first != null ? first.LocalPosition : child.Transform.LocalPosition;
        j.Axis = along.LengthSquared() > 1e-6f ? along : Vector3.UnitY;
        j.SwingLimit = swing;
        j.TwistLimit = twist;
        Joints.Add(j);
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
