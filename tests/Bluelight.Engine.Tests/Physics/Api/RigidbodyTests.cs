/*
 * Checks how a Rigidbody responds to its public calls: forces, mass, centre of mass, sleep, bad
 * input, kinematic switching, removal and copying. Each test builds its own PhysicsFixture, so
 * nothing is shared between them. The usual path is to create a body, set it up, advance the
 * fixture with Steps or Seconds, and compare the body with values worked out by hand. Floating
 * supplies a body that gravity does not move, and Pusher applies a force from inside the step.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Api;

public class RigidbodyTests
{
    /// <summary>
    /// With gravity and angular drag off, changes in velocity come from the test's own calls. The
    /// body is a 1 m cube, and the inertia worked out in the off-centre force test depends on that
    /// shape.
    /// </summary>
    private static Rigidbody Floating(PhysicsFixture f, float mass)
    {
        Rigidbody rb = f.DynamicBox("Body", new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 1f), mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// The mass of 2 kg and the step of 0.02 s make the four modes give four different results.
    /// Force uses both, acceleration only the step, impulse only the mass and velocity change
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² for one step
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void ForceModesChangeTheVelocityInTheSameStep(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture(0.02f);
        Rigidbody rb = Floating(f, 2f);
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(0f, rb.Velocity.X); // applied by the step, not at once
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4); // and only once
    }

    [Fact]
    public void ForcesAddedInFixedUpdateActInThatStep()
    {
        var f = new PhysicsFixture(0.02f);
        Rigidbody rb = Floating(f, 1f);
        var pusher = rb.GameObject.AddComponent<Pusher>();
        // Pusher has to be active before the first step, or the count of 10 calls below would fall
        // short.
        f.Scene.FlushPending();
        f.Steps(10);
        // Ten steps of 10 N on 1 kg add 0.2 m/s each, 2 m/s in all. A force held over to the
        // following step would leave only 1.8.
        Assert.Equal(10 * 10f * 0.02f, rb.Velocity.Z, 4);
        Assert.Equal(10, pusher.Calls);
    }

    [Fact]
    public void ForceAtAPointAlsoTurnsAndRelativeForcesUseTheBodysAxes()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = Floating(f, 1f);
        // The lever arm is 0.5 m along x and the impulse 1 N·s along z, so r × J = (0, −0.5, 0).
        // Divided by 1/6 that gives −3 rad/s about y. An impulse keeps the step length out of the
        // sum.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), rb.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        f.Steps(1);
        Assert.Equal(1f, rb.Velocity.Z, 4);

        // A unit cube of 1 kg has I = 1/6 about each axis: ω = r × J / I.
        Assert.Equal(-3f, rb.AngularVelocity.Y, 3);
        // The velocity at a point is v + ω × r, here (0, 0, 1) + (0, 0, 1.5), so the struck point
        // moves at 2.5 m/s along z.
        PhysicsFixture.Near(rb.Velocity + Vector3.Cross(rb.AngularVelocity, new Vector3(0.5f, 0f, 0f)), rb.GetPointVelocity(rb.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f)));

        var g = new PhysicsFixture();
        Rigidbody turned = Floating(g, 1f);
        // A quarter turn about y carries the body's z axis to world x and its x axis to world −z,
        // which gives the two expected vectors below.
        turned.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        turned.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        turned.AddRelativeTorque(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        g.Steps(1);
        PhysicsFixture.Near(new Vector3(1f, 0f, 0f), turned.Velocity);
        PhysicsFixture.Near(new Vector3(0f, 0f, -1f), turned.AngularVelocity);
    }

    [Fact]
    public void MaxAngularVelocityCapsSpin()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = Floating(f, 1f);
        rb.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        f.Steps(1);
        // No cap has been set yet, so 7 rad/s is the default limit cutting down the 100 asked for.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
        rb.MaxAngularVelocity = 50f;
        // 40 rad/s is above the default cap of 7 and below the new one of 50, so keeping it shows
        // that the raised limit is in use.
        rb.AngularVelocity = new Vector3(0f, 40f, 0f);
        f.Steps(1);
        Assert.Equal(40f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void CentreOfMassIsComputedFromTheCollidersAndCanBeMovedWithoutMovingTheGeometry()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Car", new Vector3(3f, 5f, 0f), new Vector3(2f, 1f, 4f), 1000f);
        rb.GameObject.CreateChild("Cabin", new Vector3(0f, 1f, -1f)).AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        f.Scene.FlushPending();
        f.Steps(1);
        // Each collider counts by its volume: y is 4 · 1 / 12 = 1/3 and z is 4 · −1 / 12 = −1/3.
        PhysicsFixture.Near(new Vector3(0f, 1f / 3f, -1f / 3f), rb.CenterOfMass); // 8 m³ at the origin, 4 m³ at (0, 1, −1)

        rb.CenterOfMass = new Vector3(0f, -0.4f, 0.2f);
        // The world point is the position plus the local offset, (3, 5, 0) + (0, −0.4, 0.2). The
        // tolerance covers the one step the body has already fallen.
        PhysicsFixture.Near(new Vector3(3f, 4.6f, 0.2f), rb.WorldCenterOfMass, 0.02f);
        // The ray comes down inside the cabin's footprint, x 2 to 4 and z −2 to 0. The roof lies
        // at 5 + 1 + 0.5 = 6.5, so moving the centre of mass must not have shifted the colliders.
        Assert.True(f.World.Raycast(new Vector3(3.3f, 20f, -1.2f), -Vector3.UnitY, out RaycastHit roof));
        Assert.Equal(6.5f, roof.Point.Y, 1);
        Assert.Equal("Cabin", roof.Collider!.Name);

        rb.ResetCenterOfMass();
        PhysicsFixture.Near(new Vector3(0f, 1f / 3f, -1f / 3f), rb.CenterOfMass);
    }

    [Fact]
    public void LowCentreOfMassRightsATiltedBox()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody tall = f.DynamicBox("Tall", new Vector3(0f, 1.2f, 0f), new Vector3(1f, 2f, 1f), 10f);
        Rigidbody low = f.DynamicBox("Low", new Vector3(5f, 1.2f, 0f), new Vector3(1f, 2f, 1f), 10f);
        // The centre of mass is now 0.1 m above the base. A box tips over once its centre passes
        // the lower edge: at atan(0.5 / 1) ≈ 27° for the plain box but atan(0.5 / 0.1) ≈ 79° for
        // this one, so a 35° tilt separates them.
        low.CenterOfMass = new Vector3(0f, -0.9f, 0f);
        foreach (Rigidbody rb in new[] { tall, low })
        {
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 35f * MathF.PI / 180f);
        }

        f.Seconds(4f);
        // The y of the turned up axis is the cosine of the tilt: 0.99 allows about 8°, and 0.1
        // means more than 84°.
        Assert.True(Vector3.Transform(Vector3.UnitY, low.Rotation).Y > 0.99f, "the weighted box stands up again");
        Assert.True(Vector3.Transform(Vector3.UnitY, tall.Rotation).Y < 0.1f, "the plain box falls on its side");
    }

    [Fact]
    public void MassChangeKeepsTheVelocityAndChangesTheResponse()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = Floating(f, 1f);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        rb.Mass = 4f;
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        f.Steps(1);
        // The 1 m/s is kept and the impulse adds 4 / 4 = 1. With the old mass still in use the
        // result would be 5.
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.Mass = -5f;
        Assert.True(rb.Mass > 0f);
    }

    [Fact]
    public void SleepHoldsABodyInTheAirUntilWoken()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Body", new Vector3(0f, 10f, 0f), Vector3.One);
        f.Steps(5);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        // Read after Sleep, because the five steps before it have already let the body fall.
        float y = rb.Position.Y;
        f.Steps(50);
        // Exact equality is intended: a sleeping body is not moved at all, even with gravity on.
        Assert.Equal(y, rb.Position.Y);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.WakeUp();
        f.Steps(10);
        Assert.False(rb.IsSleeping);
        // Ten steps from rest at 0.02 s drop it about 0.22 m, well past the 0.1 m asked for.
        Assert.True(rb.Position.Y < y - 0.1f);

        // Adding a force wakes it as well.
        rb.Sleep();
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        f.Steps(1);
        Assert.True(rb.Velocity.X > 0.9f);
    }

    [Fact]
    public void NonFiniteInputIsIgnoredWithAWarning()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = Floating(f, 1f);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f));
        rb.MovePosition(new Vector3(float.NaN, 0f, 0f));
        f.Steps(2);
        PhysicsFixture.Near(new Vector3(0f, 10f, 0f), rb.Position);
        // One matching message among the last five is enough, so the test does not say which of
        // the three bad inputs wrote it.
        Assert.Contains(f.Scene.Log.Recent(5), m => m.Contains("non-finite", StringComparison.Ordinal));
    }

    [Fact]
    public void KinematicBodiesIgnoreForcesAndGravity()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Lift", new Vector3(0f, 2f, 0f), Vector3.One);
        rb.IsKinematic = true;
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        f.Steps(20);
        PhysicsFixture.Near(new Vector3(0f, 2f, 0f), rb.Position);

        // Back to dynamic it falls and keeps its mass.
        rb.IsKinematic = false;
        rb.AddForce(Vector3.UnitX * 2f, ForceMode.Impulse);
        f.Steps(1);
        // Exactly 2 m/s means the mass is still 1 kg and the 100 m/s asked for while kinematic was
        // dropped, not saved up for this step.
        Assert.Equal(2f, rb.Velocity.X, 4);
        Assert.True(rb.Velocity.Y < 0f);
    }

    [Fact]
    public void RemovingTheRigidbodyLeavesItsCollidersAsStaticGeometry()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        f.Steps(3);
        // Taken before the component is destroyed, since the object is needed afterwards to look
        // at its collider.
        GameObject go = rb.GameObject;
        f.Scene.Destroy(rb);
        f.Steps(20);
        Assert.Null(go.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("Crate", hit.Collider!.Name);
        // Three steps of falling cost about 0.02 m. Had the body kept falling for the other 20, it
        // would be near 1.9.
        Assert.True(go.Transform.Position.Y > 2.9f);
    }

    [Fact]
    public void InstantiatedBodiesAreIndependent()
    {
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody original = f.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Steps(2);
        GameObject copy = f.Scene.Instantiate(original.GameObject);
        // The copy is moved before a step runs, so the two crates do not push each other apart.
        copy.Transform.Position = new Vector3(5f, 4f, 0f);
        f.Scene.FlushPending();
        Rigidbody rb = copy.GetComponent<Rigidbody>()!;
        f.Seconds(2f);
        Assert.InRange(rb.Position.Y, 0.48f, 0.5f);
        Assert.Equal(5f, rb.Position.X, 2);
        Assert.InRange(original.Position.Y, 0.48f, 0.5f);
        Assert.Equal(0f, original.Position.X, 2);
        Assert.Equal(2, f.World.RigidbodyCount);
    }

    private sealed class Pusher : Behaviour
    {
        public int Calls;

        protected override void FixedUpdate()
        {
            Calls++;
            // Adds 10 N in the default mode, which must change the velocity of a 1 kg body by 10 ·
            // dt per call.
            GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 10f));
        }
    }
}
