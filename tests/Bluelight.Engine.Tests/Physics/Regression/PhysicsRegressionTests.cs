using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Regression;

public class PhysicsRegressionTests
{
    [Fact]
    public void BodyWokenFromSleepDoesNotJump()
    {
        // Jitter kept the velocity a body had in the step it fell asleep (our gravity for that step).
        var f = new PhysicsFixture();
        f.Ground();
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Seconds(3f);
        Assert.True(box.IsSleeping);
        Vector3 rest = box.Position;
        box.WakeUp();
        f.Steps(5);
        Assert.True(Vector3.Distance(rest, box.Position) < 0.002f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void AcceleratingCarKeepsItsRideHeight(float dt)
    {
        // The suspension once read the tilted strut's speed instead of the ground's, and rose with speed.
        var f = new PhysicsFixture(dt);
        f.Ground();
        TestCar car = f.Car(new Vector3(0f, 0.7f, 0f));
        f.Seconds(1f);
        car.Drive(800f);
        f.Seconds(4f);
        Assert.True(car.Speed > 10f);
        Assert.Equal(0.7f, car.Body.Position.Y, 2);
    }

    [Fact]
    public void BodyBelowAnotherBodyMovesOnItsOwn()
    {
        // A child body's transform moves with its parent's; that must not read as game code teleporting it.
        var f = new PhysicsFixture();
        f.StaticBox("Ledge", new Vector3(3f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        Rigidbody pelvis = f.DynamicBox("Pelvis", new Vector3(0f, 0.5f, 0f), Vector3.One);
        GameObject legObject = pelvis.GameObject.CreateChild("Leg", new Vector3(3f, 0f, 0f));
        legObject.AddComponent<BoxCollider>();
        var leg = legObject.AddComponent<Rigidbody>();
        f.Scene.FlushPending();
        f.Seconds(2f);
        Assert.True(leg.IsSleeping, "sleeping " + leg.IsSleeping + " y " + leg.Position.Y);
        Assert.True(pelvis.Position.Y < -10f, "the pelvis has no floor");
        Assert.InRange(leg.Position.Y, 0.48f, 0.5f);
        Assert.Equal(3f, leg.Position.X, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesAddedBeforeTheirCollidersRestOnTheGround(bool flushFirst)
    {
        // Every second body whose collider came after it in the same flush got no contacts and fell through.
        var f = new PhysicsFixture();
        f.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            GameObject go = f.Scene.CreateObject("Crate" + i);
            go.Transform.Position = new Vector3(i * 3f - 15f, 2f, 0f);
            bodies.Add(go.AddComponent<Rigidbody>());
            go.AddComponent<BoxCollider>();
        }

        if (flushFirst)
        {
            f.Scene.FlushPending();
        }

        f.Seconds(3f);
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.True(bodies[i].GetComponent<BoxCollider>()!.Bounds.Size.Y > 0.99f, "crate " + i + " has no shape");
            Assert.InRange(bodies[i].Position.Y, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        var f = new PhysicsFixture(0.0125f);
        f.Ground();
        for (int i = 0; i < 5; i++)
        {
            f.DynamicBox("Box" + i, new Vector3(i * 2f, 0.5f, 5f), Vector3.One).SleepThreshold = 0f;
        }

        BoxCollider zone = f.StaticBox("Zone", new Vector3(0f, 1f, 5f), new Vector3(3f, 2f, 3f));
        zone.IsTrigger = true;
        var counter = zone.GameObject.AddComponent<StayCounter>();
        TestCar car = f.Car(new Vector3(-30f, 0.7f, -20f)); // clear of the boxes: contacts that begin allocate their Collision
        var prober = car.Body.GameObject.AddComponent<Prober>();
        f.Scene.FlushPending();
        car.Drive(300f);
        f.Steps(300);

        // The work counted is the work of the measured steps, not of the warm-up.
        int staysBefore = counter.Stays, hitsBefore = prober.Hits;
        float zBefore = car.Body.Position.Z;
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Stays - staysBefore >= 200, "trigger stays were dispatched while measured");
        Assert.True(prober.Hits - hitsBefore > 100, "queries ran while measured");
        Assert.True(MathF.Abs(car.Body.Position.Z - zBefore) > 1f, "the car drove while measured");
        Assert.False(car.Body.IsSleeping);
        Assert.Equal(0, allocated);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;

        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    private sealed class Prober : Behaviour
    {
        private readonly List<Collider> _found = new();
        private readonly List<RaycastHit> _hits = new();
        public int Hits;

        protected override void FixedUpdate()
        {
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out RaycastHit _, 5f))
            {
                Hits++;
            }

            Physics.OverlapSphere(Transform.Position, 3f, _found);
            Physics.RaycastAll(Transform.Position + Vector3.UnitY, -Vector3.UnitY, _hits, 5f);
            Physics.SphereCast(Transform.Position, 0.3f, Vector3.UnitZ, out RaycastHit _, 10f);
        }
    }

    [Fact]
    public void BodyWhosePoseOverflowsIsPutBackAndMovesAgain()
    {
        // A body whose numbers overflowed once stayed frozen for good, NaN inside the solver.
        var f = new PhysicsFixture();
        var log = new Bluelight.Engine.Diagnostics.CaptureLogSink();
        f.Scene.Log.AddSink(log);
        f.Ground();
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        f.Steps(10);
        Vector3 before = box.Position;
        // What a solver blow-up leaves behind.
        box.Entry!.Body.Position = new Jitter2.LinearMath.JVector(float.NaN, 1f, 0f);
        box.Entry.Body.Velocity = new Jitter2.LinearMath.JVector(float.PositiveInfinity, 0f, 0f);
        f.Steps(3);

        Assert.True(log.Has(PhysicsWorld.NonFiniteResetMessage));
        Assert.True(float.IsFinite(box.Position.X) && float.IsFinite(box.Position.Y) && float.IsFinite(box.Rotation.W));
        Assert.True(box.Velocity.Length() < 1f);
        Assert.True(Vector3.Distance(before, box.Position) < 1f);

        // It falls to the ground again like any other body.
        f.Seconds(2f);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.12f)]
    public void RayOnTheEdgeTwoTrianglesShareStillHits(float slope)
    {
        // Wheels on bridge decks and banks dropped through where a ray met the diagonal of a quad exactly.
        var f = new PhysicsFixture();
        var deck = f.Scene.CreateObject("Deck").AddComponent<MeshCollider>();
        float rise = 8f * slope;
        deck.SetMesh(
            [new Vector3(-4f, -rise, -4f), new Vector3(4f, -rise, -4f), new Vector3(4f, rise, 4f), new Vector3(-4f, rise, 4f)],
            [0, 1, 2, 0, 2, 3]);
        f.Scene.FlushPending();
        for (int i = -30; i <= 30; i++)
        {
            float t = i * 0.1f;
            var origin = new Vector3(t, 5f, t);
            Assert.True(f.World.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 20f), "no hit at " + t);
            Assert.Equal(t, hit.Point.X, 3);
            Assert.Equal(t, hit.Point.Z, 3);
            Assert.Equal(2f * slope * t, hit.Point.Y, 2);
        }
    }
}
