/*
 * Checks that joints hold an arm at its pivot, keep it within their limits and let go when
 * disabled. Hang builds a kinematic post with a horizontal arm, lets the caller set up the joint,
 * and returns the fixture, arm and joint. Each test then lets gravity swing the arm and measures
 * where Tip ends up.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class JointTests
{
    // A 1 m arm hung from a static pivot; the arm's own origin is the pivot.
    private static (PhysicsFixture F, Rigidbody Arm, T Joint) Hang<T>(Action<T> setUp) where T : Joint, new()
    {
        var f = new PhysicsFixture(0.0125f);
        GameObject post = f.Scene.CreateObject("Post");
        post.Transform.Position = new Vector3(0f, 5f, 0f);
        Rigidbody top = post.AddComponent<Rigidbody>();
        top.IsKinematic = true;
        // A new child sits at its parent's origin, which puts the arm's origin on the pivot at (0,
        // 5, 0).
        GameObject arm = post.CreateChild("Arm");
        arm.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0f, 0.5f);
        // Direction 2 lays the capsule along z, so the arm starts out horizontal.
        arm.GetComponent<CapsuleCollider>()!.Direction = 2;
        Rigidbody rb = arm.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.CenterOfMass = new Vector3(0f, 0f, 0.5f);
        T joint = arm.AddComponent<T>();
        joint.ConnectedBody = top;
        // The joint is configured before the flush, so its axis and limits are in place when the
        // scene takes it up.
        setUp(joint);
        f.Scene.FlushPending();
        return (f, rb, joint);
    }

    private static Vector3 Tip(Rigidbody arm) => arm.Transform.TransformPoint(new Vector3(0f, 0f, 1f));

    [Fact]
    public void A_ball_socket_holds_the_arm_at_its_anchor_and_its_cone_stops_the_swing()
    {
        (PhysicsFixture f, Rigidbody arm, CharacterJoint joint) = Hang<CharacterJoint>(j =>
        {
            j.Axis = Vector3.UnitZ;
            j.SwingLimit = 30f;
        });
        f.Seconds(3f);

        Assert.True(joint.IsBuilt);
        PhysicsFixture.Near(new Vector3(0f, 5f, 0f), arm.Transform.Position, 0.02f);

        // Horizontal at rest; gravity swings it down only as far as the cone lets it.
        Vector3 dir = Vector3.Normalize(Tip(arm) - arm.Transform.Position);
        // The arm started along z, so the z part of its direction is the cosine of the swing. The
        // clamp keeps rounding from pushing it past 1, where Acos gives NaN.
        float fromRest = MathF.Acos(Math.Clamp(dir.Z, -1f, 1f)) * (180f / MathF.PI);
        Assert.InRange(fromRest, 25f, 34f);
        Assert.True(dir.Y < 0f);
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_within_its_limits_and_a_disabled_joint_lets_go()
    {
        (PhysicsFixture f, Rigidbody arm, Engine.Physics.HingeJoint hinge) = Hang<Engine.Physics.HingeJoint>(j =>
        {
            j.Axis = Vector3.UnitX;
            j.MinAngle = -50f;
            j.MaxAngle = 50f;
        });

        // A sideways shove cannot turn it about anything but x.
        f.Steps(1);
        // 30 N·s on 2 kg would give a free arm 15 m/s along x, the very axis the hinge turns
        // about.
        arm.AddForce(new Vector3(30f, 0f, 0f), ForceMode.Impulse);
        f.Seconds(3f);
        Vector3 tip = Tip(arm);
        Assert.InRange(MathF.Abs(tip.X), 0f, 0.05f);
        // The sign that hanging down has is left open; the range allows a little give past the 50°
        // limit.
        Assert.InRange(MathF.Abs(hinge.Angle), 40f, 55f);
        Assert.True(tip.Y < 5f);

        hinge.Enabled = false;
        // A second of free fall is about 4.9 m, while an arm still held would stay at a height of
        // 5.
        f.Seconds(1f);
        Assert.True(arm.Transform.Position.Y < 2f, "still held at " + arm.Transform.Position);
    }
}
