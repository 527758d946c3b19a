/*
 * Checks how bodies move from step to step: drag, gravity, kinematic moves, teleports, frozen
 * axes, collision switching and fast bullets. Each test sets up a fresh fixture, advances it a
 * known number of steps and compares the result with a closed formula or a simple bound. The exact
 * sums depend on the step length, so drag and gravity are run at two of them.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class MotionTests
{
    [Theory]
    [InlineData(0.02f, 2f, 0.5f)]
    [InlineData(0.0125f, 2f, 0.5f)]
    [InlineData(0.02f, 0f, 0f)]
    public void DragScalesVelocityByOneOverOnePlusDragDtEachStep(float dt, float drag, float angularDrag)
    {
        var f = new PhysicsFixture(dt);
        Rigidbody rb = f.DynamicSphere("Ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        // The vector is 3-4-5, so the starting speed is 5.
        rb.Velocity = new Vector3(3f, 0f, 4f);
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);
        int steps = (int)MathF.Round(1f / dt);
        f.Steps(steps);
        // With a drag of 2 and a step of 0.02 s each step divides the speed by 1.04, and 50 steps
        // leave about 0.70 of the 5 m/s. With no drag the factor is 1 and the speed must not
        // change.
        Assert.Equal(5f * MathF.Pow(1f / (1f + (drag * dt)), steps), rb.Velocity.Length(), 3);
        Assert.Equal(4f * MathF.Pow(1f / (1f + (angularDrag * dt)), steps), rb.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void GravityActsInTheStepItBelongsTo(float dt)
    {
        var f = new PhysicsFixture(dt);
        Rigidbody rb = f.DynamicSphere("Ball", new Vector3(0f, 100f, 0f), 0.5f);
        f.Steps(1);
        // One step at 0.02 s gives −0.196 m/s; a zero here would mean that gravity arrives a step
        // late.
        Assert.Equal(-9.81f * dt, rb.Velocity.Y, 4);
        f.Steps(49);
        Assert.Equal(-9.81f * dt * 50, rb.Velocity.Y, 3);

        // Semi-implicit Euler: y drops by g·dt²·n(n+1)/2.
        Assert.Equal(100f - (9.81f * dt * dt * 50 * 51 / 2f), rb.Transform.Position.Y, 2);
    }

    [Fact]
    public void KinematicMovePositionPushesADynamicBox()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody pusher = f.DynamicBox("Pusher", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 1f), 1000f);
        pusher.IsKinematic = true;
        // The crate's near face is at z 0.7 and the pusher's front at 0.5, so there is a 0.2 m gap
        // to close before contact.
        Rigidbody crate = f.DynamicBox("Crate", new Vector3(0f, 0.5f, 1.2f), Vector3.One, 10f);
        f.Steps(10);
        for (int i = 0; i < 100; i++)
        {
            // Each target is built on the current position, so the pusher must have reached the
            // last one by the end of its step, or the error would add up.
            pusher.MovePosition(pusher.Position + new Vector3(0f, 0f, 4f * f.Dt));
            f.Steps(1);
        }

        // The pusher went exactly where it was sent; the crate was shoved ahead of it.
        Assert.Equal(8f, pusher.Position.Z, 3);
        Assert.Equal(0.5f, pusher.Position.Y, 3);
        // Pushed face to face, the crate's centre is 0.5 + 0.5 m ahead of the pusher's, at z 9;
        // 0.1 m is allowed for overlap.
        Assert.True(crate.Position.Z > 8.9f, "crate at " + crate.Position.Z);
        Assert.True(crate.Velocity.Z > 3f);
    }

    [Fact]
    public void KinematicMoveRotationTurnsAboutTheTransformOrigin()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Door", new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 0.1f));
        rb.IsKinematic = true;
        // The centre of mass lies 1 m from the origin, so a turn about the wrong point would move
        // rb.Position.
        rb.CenterOfMass = new Vector3(1f, 0f, 0f);
        for (int i = 1; i <= 45; i++)
        {
            // The target is an absolute angle that grows by 2° a step and reaches 90° after 45.
            rb.MoveRotation(Rotation.Euler(0f, 2f * i, 0f));
            f.Steps(1);
        }

        PhysicsFixture.Near(new Vector3(1f, 0f, 0f), rb.Position);
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 1);
        // The local offset (1, 0, 0) turns to (0, 0, −1), and adding the position (1, 0, 0) gives
        // the expected point.
        PhysicsFixture.Near(new Vector3(1f, 0f, -1f), rb.WorldCenterOfMass, 0.01f);
        f.Steps(1);
        // The turn lasts only as long as MoveRotation is called: one step without it brings the
        // spin to exactly zero.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void TransformMovedByGameCodeTeleportsTheBody()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicSphere("Ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        f.Steps(1);
        rb.Transform.Position = new Vector3(50f, 2f, 0f);
        f.Steps(1);
        // The extra f.Dt is one step at 1 m/s, so the teleport keeps the velocity.
        PhysicsFixture.Near(new Vector3(50f + f.Dt, 2f, 0f), rb.Transform.Position);
        // The ray shows that the collider moved along with the body.
        Assert.True(f.World.Raycast(new Vector3(50f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void FrozenRotationAxesStayPutUnderOffCentreHits()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody free = f.DynamicBox("Free", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 1f));
        Rigidbody locked = f.DynamicBox("Locked", new Vector3(5f, 1.5f, 0f), new Vector3(1f, 3f, 1f));
        locked.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        foreach (Rigidbody rb in new[] { free, locked })
        {
            // The arm (0, 1.4, 0.3) crossed with the impulse (2, 0, 1) is (1.4, 0.6, −2.8). The
            // hit therefore turns the box about all three axes, and the locked box may only keep
            // the y part.
            rb.AddForceAtPosition(new Vector3(2f, 0f, 1f), rb.Position + new Vector3(0f, 1.4f, 0.3f), ForceMode.Impulse);
        }

        f.Seconds(3f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, locked.Rotation);
        Assert.True(up.Y > 0.9999f, "locked box tilted: up = " + up);
        Assert.True(MathF.Abs(locked.Transform.EulerAngles.Y) > 0.5f, "yaw stays free");
        Assert.True(Vector3.Transform(Vector3.UnitY, free.Rotation).Y < 0.5f, "the free box falls over");
    }

    [Fact]
    public void FrozenPositionAxesHoldAgainstGravityAndForces()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicSphere("Ball", new Vector3(0f, 5f, 0f), 0.5f);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionX;
        rb.AddForce(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        f.Steps(50);
        // 50 steps make one second, so the free z axis covers 3 m while x and y stay where they
        // began.
        PhysicsFixture.Near(new Vector3(0f, 5f, 3f), rb.Position, 0.01f);
    }

    [Fact]
    public void SwitchingCollisionDetectionOffLetsABodyFallThroughAndOnCatchesIt()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Slab", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        f.StaticBox("Floor", new Vector3(0f, -10.5f, 0f), new Vector3(10f, 1f, 10f));
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 1f, 0f), Vector3.One);
        f.Seconds(2f);
        Assert.InRange(box.Position.Y, 0.48f, 0.5f);

        box.DetectCollisions = false;
        // Half a second of falling is about 1.2 m, which takes the centre from 0.5 to below −0.5.
        f.Seconds(0.5f);
        Assert.True(box.Position.Y < -0.5f, "still held up at " + box.Position.Y);
        box.DetectCollisions = true;
        f.Seconds(3f);
        // The floor's top is at −10, so a box resting on it has its centre just under −9.5.
        Assert.InRange(box.Position.Y, -9.52f, -9.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // slow bodies are not swept; one that turns fast must be at once
    public void ContinuousDetectionStopsAFastBulletAtAThinWall(bool restsFirst)
    {
        var f = new PhysicsFixture(0.02f);
        f.StaticBox("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.1f));
        Rigidbody bullet = f.DynamicSphere("Bullet", Vector3.Zero, 0.1f, 0.05f);
        bullet.UseGravity = false;
        bullet.CollisionDetection = CollisionDetectionMode.Continuous;
        if (restsFirst)
        {
            bullet.Velocity = new Vector3(0f, 0f, 1f);
            f.Steps(20);
        }

        // At 300 m/s the bullet covers 6 m a step, from z 6 to 12, so without a sweep it would
        // pass the 0.1 m wall at 10 between two steps.
        bullet.Velocity = new Vector3(0f, 0f, 300f);
        f.Steps(10);
        Assert.True(bullet.Position.Z < 10f, "bullet at " + bullet.Position.Z);
    }
}
