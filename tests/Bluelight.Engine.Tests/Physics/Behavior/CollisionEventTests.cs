/*
 * Checks when collision events are raised, what they carry and how high a ball bounces. EventLog
 * components record what each object receives, both as Collision values in Enters and as text in
 * Lines. A test adds the logs, flushes the scene so that they are active, steps the fixture and
 * then reads the logs. The bounce test uses no log and follows the ball's height instead.
 */
using System.Numerics;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class CollisionEventTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void EnterCarriesThePreImpactRelativeVelocityOnBothSides(float dt)
    {
        var f = new PhysicsFixture(dt);
        BoxCollider ground = f.Ground();
        var groundLog = ground.GameObject.AddComponent<EventLog>();
        // The underside starts 5 m above the ground, so the box lands at about √(2 · 9.81 · 5) ≈
        // 9.9 m/s.
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 5.5f, 0f), Vector3.One, mass: 2f);
        var boxLog = box.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        float impactSpeed = 0f;
        for (int i = 0; i < 200 && boxLog.Enters.Count == 0; i++)
        {
            // Read before the step, so when the loop ends it holds the speed from just before the
            // impact step. The limit of 200 steps stops the loop if no event arrives.
            impactSpeed = -box.Velocity.Y;
            f.Steps(1);
        }

        // The last free-fall speed plus one step of gravity, give or take the step of the impact.
        Assert.InRange(impactSpeed, 9f, 10.5f);
        Collision onBox = Assert.Single(boxLog.Enters);
        Assert.Same(ground, onBox.Collider);
        // The ground is a bare collider, so there is no body to report on this side.
        Assert.Null(onBox.Rigidbody);
        // Relative velocity is the other side's velocity minus the receiver's own, so the falling
        // box sees a positive y.
        Assert.InRange(onBox.RelativeVelocity.Y, impactSpeed - 0.1f, impactSpeed + (9.81f * dt) + 0.1f);
        PhysicsFixture.Near(Vector3.UnitY, onBox.Normal, 0.01f);
        Assert.InRange(onBox.ContactCount, 1, 4);
        Assert.InRange(onBox.Point.Y, -0.05f, 0.05f);
        Assert.True(onBox.Impulse.Y > 0f, "the ground pushes the box up");

        Collision onGround = Assert.Single(groundLog.Enters);
        Assert.Same(box.GetComponent<BoxCollider>(), onGround.Collider);
        Assert.Same(box, onGround.Rigidbody);
        PhysicsFixture.Near(-onBox.RelativeVelocity, onGround.RelativeVelocity);
        PhysicsFixture.Near(-Vector3.UnitY, onGround.Normal, 0.01f);
    }

    [Fact]
    public void ExitComesWhenTheBodiesPartOrOneGoesAway()
    {
        var f = new PhysicsFixture();
        BoxCollider ground = f.Ground();
        var groundLog = ground.GameObject.AddComponent<EventLog>();
        // The box starts 0.01 m inside the ground, so contact begins without a drop or a bounce.
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 0.49f, 0f), Vector3.One);
        f.Scene.FlushPending();
        f.Seconds(1f);
        // The exact list also shows that a second of resting contact adds no further lines.
        Assert.Equal(new[] { "CollisionEnter Box" }, groundLog.Lines);

        box.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        f.Steps(5);
        Assert.Equal(new[] { "CollisionEnter Box", "CollisionExit Box" }, groundLog.Lines);

        // At 8 m/s the flight lasts about 2 · 8 / 9.81 ≈ 1.6 s, so the box is back on the ground
        // within these 3 s.
        f.Seconds(3f);
        Assert.Equal(2, groundLog.Count("CollisionEnter"));
        f.Scene.Destroy(box.GameObject);
        // The exit for a destroyed body is looked for after the next step, not straight after
        // Destroy.
        f.Steps(1);
        Assert.Equal(2, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void CompoundBodyGetsOneEnterPerOtherBody()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody rb = f.DynamicBox("Hull", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 2f));
        rb.GameObject.CreateChild("Leg1", new Vector3(-0.8f, -0.5f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.2f);
        rb.GameObject.CreateChild("Leg2", new Vector3(0.8f, -0.5f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.2f);
        var log = rb.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        f.Seconds(2f);
        // Both legs touch the ground, yet there is one line, because contacts are grouped by the
        // other body and not by collider.
        Assert.Equal(new[] { "CollisionEnter Ground" }, log.Lines);
        // The legs reach 0.5 + 0.25 = 0.75 m below the hull's origin, which is its resting height.
        Assert.InRange(rb.Transform.Position.Y, 0.73f, 0.76f);
    }

    [Theory]
    [InlineData(1f, 2.3f, 3.1f)]
    [InlineData(0f, 0.8f, 1.5f)] // bounciness averages to 0.5: a quarter of the drop comes back
    public void BouncinessOfTheTwoSurfacesIsAveraged(float ballBounciness, float minPeak, float maxPeak)
    {
        var f = new PhysicsFixture(0.0125f);
        BoxCollider ground = f.Ground();
        ground.Material = new PhysicMaterial("Rubber", 0.6f, 1f);
        Rigidbody ball = f.DynamicSphere("Ball", new Vector3(0f, 3f, 0f), 0.5f);
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial("Ball", 0.6f, ballBounciness);
        float peak = 0f;
        bool rising = false;
        for (int i = 0; i < 200; i++)
        {
            f.Steps(1);
            // Stays true after the first upward movement, so the starting height of 3 is not
            // mistaken for the peak.
            rising |= ball.Velocity.Y > 0.5f;
            if (rising)
            {
                peak = MathF.Max(peak, ball.Transform.Position.Y);
            }
        }

        Assert.True(rising);
        // The centre drops 2.5 m. At a bounciness of 0.5, 0.5² · 2.5 ≈ 0.63 m comes back, for a
        // peak near 1.1; at 1 it nearly regains 3.
        Assert.InRange(peak, minPeak, maxPeak);
    }
}
