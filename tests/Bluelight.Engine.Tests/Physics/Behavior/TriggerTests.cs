/*
 * Checks which callbacks a trigger volume sends as bodies enter, stay in and leave it, and that it
 * does not push them. PhysicsFixture builds the scenes and runs one fixed step per frame; an
 * EventLog on an object turns its callbacks into text that the assertions count and compare.
 * ZoneAndBall supplies the zone and ball that four tests share, while the others place their own
 * shapes. Components are added and flushed before the bodies move, so the logs are listening from
 * the first overlap.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class TriggerTests
{
    /// <summary>
    /// The zone spans z from 9 to 11 and the ball starts at the origin, so its centre has 8.5 m to
    /// go before they touch and the test decides when they meet. Gravity is off to keep the ball
    /// level with the zone.
    /// </summary>
    private static (PhysicsFixture f, EventLog zone, EventLog mover, Rigidbody body) ZoneAndBall(bool kinematic)
    {
        var f = new PhysicsFixture();
        BoxCollider zone = f.StaticBox("Zone", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f));
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<EventLog>();
        Rigidbody ball = f.DynamicSphere("Ball", new Vector3(0f, 0f, 0f), 0.5f);
        ball.UseGravity = false;
        ball.IsKinematic = kinematic;
        var ballLog = ball.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        return (f, zoneLog, ballLog, ball);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyCrossingAStaticTriggerGetsEnterStaysAndExitOnBothSides(bool kinematic)
    {
        var (f, zone, ball, body) = ZoneAndBall(kinematic);
        for (int i = 0; i < 150; i++)
        {
            if (kinematic)
            {
                body.MovePosition(body.Position + new Vector3(0f, 0f, 0.1f));
            }
            else
            {
                // Both cases travel alike: 5 m/s over the fixture's default step of 0.02 s is the
                // same 0.1 m that the kinematic ball is moved by.
                body.Velocity = new Vector3(0f, 0f, 5f);
            }

            f.Steps(1);
        }

        // The ball (radius 0.5) overlaps z in (8.5, 11.5): 3 m at 0.1 m a step.
        foreach (EventLog log in new[] { zone, ball })
        {
            string other = log == zone ? "Ball" : "Zone";
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // Thirty overlapping steps, less the one that reports Enter, leave about 29 stays; the
            // range absorbs rounding at the two edges.
            Assert.InRange(log.Count("TriggerStay"), 28, 31);
            Assert.Equal("TriggerEnter " + other, log.Lines[0]);
            Assert.Equal("TriggerExit " + other, log.Lines[^1]);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Collision", StringComparison.Ordinal));
        }

        // A trigger never pushes.
        Assert.Equal(15f, body.Position.Z, 2);
    }

    [Fact]
    public void StaticTriggerOverStaticGeometryFindsOnlyMovingBodiesWideOnesIncluded()
    {
        // Static triggers look only at moving shapes; a long plank starts far to the left of the volume.
        var f = new PhysicsFixture();
        BoxCollider water = f.StaticBox("Water", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        water.IsTrigger = true;
        var log = water.GameObject.AddComponent<EventLog>();
        for (int i = 0; i < 5; i++)
        {
            f.StaticBox("Pier" + i, new Vector3(i - 2f, -1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        }

        // The plank reaches from x = -39 to x = 1, so it cuts through the volume although its
        // centre lies 17 m outside. A search that went by centres would miss it.
        Rigidbody plank = f.DynamicBox("Plank", new Vector3(-19f, 0f, 6f), new Vector3(40f, 0.5f, 0.5f));
        Rigidbody pebble = f.DynamicBox("Pebble", new Vector3(-1.5f, 1.5f, 6f), new Vector3(0.2f, 0.2f, 0.2f));
        f.DynamicBox("Faraway", new Vector3(30f, 0f, 6f), Vector3.One).UseGravity = false;
        foreach (Rigidbody rb in new[] { plank, pebble })
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }

        f.Scene.FlushPending();
        for (int i = 0; i < 120; i++)
        {
            plank.MovePosition(plank.Position - new Vector3(0f, 0f, 0.1f));
            pebble.MovePosition(pebble.Position - new Vector3(0f, 0f, 0.1f));
            f.Steps(1);
        }

        Assert.Equal(1, log.Count("TriggerEnter Plank"));
        Assert.Equal(1, log.Count("TriggerEnter Pebble"));
        Assert.Equal(1, log.Count("TriggerExit Plank"));
        Assert.Equal(1, log.Count("TriggerExit Pebble"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Pier", StringComparison.Ordinal) || l.Contains("Faraway", StringComparison.Ordinal));
    }

    [Fact]
    public void StaticTriggerFollowsBodiesThatOvertakeOneAnotherAlongX()
    {
        // Two balls cross the zone from either side, passing each other and a row of bystanders in x every few
        // steps: the zone must see each of them come and go once, whatever the order of the moving shapes.
        var f = new PhysicsFixture();
        BoxCollider zone = f.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<EventLog>();
        Rigidbody east = f.DynamicSphere("East", new Vector3(-10f, 0f, 0f), 0.5f);
        Rigidbody west = f.DynamicSphere("West", new Vector3(10f, 0f, 0.5f), 0.5f);
        var movers = new List<Rigidbody> { east, west };
        // The bystanders stand from x = -9 to x = 9, so the balls overtake them in x order, but at
        // z = 20 they are far outside the zone and must not be reported.
        for (int i = 0; i < 7; i++)
        {
            movers.Add(f.DynamicBox("Bystander" + i, new Vector3((i * 3f) - 9f, 0f, 20f), Vector3.One));
        }

        foreach (Rigidbody rb in movers)
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }

        f.Scene.FlushPending();
        for (int i = 0; i < 100; i++)
        {
            east.MovePosition(east.Position + new Vector3(0.2f, 0f, 0f));
            west.MovePosition(west.Position - new Vector3(0.2f, 0f, 0f));
            f.Steps(1);
        }

        // Each ball overlaps x in (-2.5, 2.5): 5 m at 0.2 m a step.
        foreach (string name in new[] { "East", "West" })
        {
            Assert.Equal(1, log.Count("TriggerEnter " + name));
            Assert.Equal(1, log.Count("TriggerExit " + name));
            // 25 overlapping steps less the Enter give about 24.
            Assert.InRange(log.Count("TriggerStay " + name), 22, 26);
        }

        Assert.DoesNotContain(log.Lines, l => l.Contains("Bystander", StringComparison.Ordinal));
    }

    [Fact]
    public void DisablingTheTriggerOrDestroyingTheBodySendsExit()
    {
        var (f, zone, ball, body) = ZoneAndBall(kinematic: false);
        // This puts the ball at the zone's centre in one go. Without gravity or velocity it rests
        // there, so the later events come from the collider being switched and the object being
        // destroyed.
        body.Position = new Vector3(0f, 0f, 10f);
        f.Steps(2);
        Assert.Equal(1, zone.Count("TriggerEnter"));

        Collider zoneCollider = zone.GetComponent<BoxCollider>()!;
        zoneCollider.Enabled = false;
        f.Steps(2);
        Assert.Equal(1, zone.Count("TriggerExit"));
        Assert.Equal(1, ball.Count("TriggerExit"));

        // The ball has not moved, so enabling the collider has to bring a second Enter by itself,
        // within one step.
        zoneCollider.Enabled = true;
        f.Steps(1);
        Assert.Equal(2, zone.Count("TriggerEnter"));
        f.Scene.Destroy(body.GameObject);
        f.Steps(2);
        Assert.Equal(2, zone.Count("TriggerExit"));
        Assert.Equal("TriggerExit Ball", zone.Lines[^1]);
    }

    [Fact]
    public void TriggerOnAChildOfABodyReportsToTheChildAndTheBodyAndStaysOffTheSolver()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.StaticBox("Pole", new Vector3(0f, 1f, 3f), new Vector3(0.3f, 2f, 0.3f));
        Rigidbody car = f.DynamicBox("Car", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1f), 1000f);
        // The sensor covers 0.5 to 2.5 m ahead of the car's centre, so with the car at z = 0 it
        // ends short of the pole's near face at z = 2.85.
        GameObject sensorObject = car.GameObject.CreateChild("Sensor", new Vector3(0f, 0f, 1.5f));
        var sensor = sensorObject.AddComponent<BoxCollider>();
        sensor.Size = new Vector3(1f, 1f, 2f);
        sensor.IsTrigger = true;
        var sensorLog = sensorObject.AddComponent<EventLog>();
        var carLog = car.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        Assert.Equal(car.Transform.Position.Y, car.WorldCenterOfMass.Y, 3); // the sensor adds no mass

        f.Steps(5);
        Assert.Contains("TriggerStay Ground", sensorLog.Lines);
        Assert.DoesNotContain("TriggerEnter Pole", sensorLog.Lines);
        // Now the sensor covers z from 1.7 to 3.7 and with it the pole, while the car's own box
        // ends at 1.7. A solid sensor would be pushed back by the pole, and the final position
        // check would fail.
        car.Position = new Vector3(0f, 0.5f, 1.2f);
        f.Steps(2);
        Assert.Contains("TriggerEnter Pole", sensorLog.Lines);
        Assert.Contains("TriggerEnter Pole", carLog.Lines);
        Assert.Equal(1.2f, car.Position.Z, 2);
    }

    [Fact]
    public void LayersThatDoNotCollideDoNotTrigger()
    {
        var (f, zone, _, body) = ZoneAndBall(kinematic: false);
        body.GameObject.Layer = 9;
        f.World.IgnoreLayerCollision(0, 9);
        body.Position = new Vector3(0f, 0f, 10f);
        f.Steps(3);
        Assert.Empty(zone.Lines);
        // Passing false lets the layers meet again. The ball already lies in the zone, so the next
        // step sends Enter, and the exact comparison also rules out a Stay in that same step.
        f.World.IgnoreLayerCollision(0, 9, false);
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter Ball" }, zone.Lines);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        var (f, zone, _, body) = ZoneAndBall(kinematic: false);
        // The order of adding matters: Thrower sits between the log from ZoneAndBall and the one
        // added next, so one log comes after it whichever way the callbacks run.
        zone.GameObject.AddComponent<Thrower>();
        var after = zone.GameObject.AddComponent<EventLog>();
        f.Scene.FlushPending();
        body.Position = new Vector3(0f, 0f, 10f);
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter Ball" }, zone.Lines);
        Assert.Equal(new[] { "TriggerEnter Ball" }, after.Lines);
        Assert.Contains(f.Scene.Log.Recent(10), e => e.Contains("Thrower", StringComparison.Ordinal));
    }

    /// <summary>
    /// The test looks for this class name in the scene's log, so a rename must change the assertion
    /// too.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
