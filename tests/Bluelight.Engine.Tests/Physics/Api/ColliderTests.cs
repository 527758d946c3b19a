/*
 * Checks how colliders enter, change in and leave the physics world, and which solids they hold
 * up. Each test builds its own fixture with a scene and a world, changes components, and then
 * looks at the world through downward rays, counters or the resting height of falling boxes.
 * Switching a collider or changing its shape must show in queries at once, whereas the tests run a
 * step after moving a transform.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Api;

public class ColliderTests
{
    /// <summary>
    /// Casts straight down, so the hit point's Y gives the height of the top surface under the
    /// start point.
    /// </summary>
    private static bool HitsAt(PhysicsFixture f, Vector3 from, out RaycastHit hit)
        => f.World.Raycast(from, -Vector3.UnitY, out hit, 100f);

    [Fact]
    public void DisabledOrInactiveCollidersLeaveTheWorldAndComeBack()
    {
        var f = new PhysicsFixture();
        BoxCollider box = f.StaticBox("Box", Vector3.Zero, Vector3.One);
        // No step runs anywhere in this test, so each switch must reach the world's queries
        // immediately.
        Assert.True(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        box.Enabled = false;
        Assert.False(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        box.Enabled = true;
        Assert.True(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        box.GameObject.SetActive(false);
        Assert.False(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        box.GameObject.SetActive(true);
        Assert.True(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        f.Scene.Destroy(box);
        Assert.False(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        Assert.Equal(0, f.World.StaticColliderCount);
    }

    [Fact]
    public void StaticCollidersFollowTheirTransformAndShapeChanges()
    {
        var f = new PhysicsFixture();
        BoxCollider box = f.StaticBox("Gate", Vector3.Zero, Vector3.One);
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        // The move is picked up during a step; the shape changes further down are queried without
        // one.
        f.Steps(1);
        Assert.False(HitsAt(f, new Vector3(0f, 5f, 0f), out _));
        Assert.True(HitsAt(f, new Vector3(10f, 5f, 0f), out RaycastHit hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);

        box.Size = new Vector3(1f, 4f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        Assert.True(HitsAt(f, new Vector3(10f, 5f, 0f), out hit));
        // The top is centre 1 plus half of height 4.
        Assert.Equal(3f, hit.Point.Y, 3);

        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        // The change in size is too small to matter to the ray; it is there to make the collider
        // rebuild with the new scale. The top then lies at (1 + 2) * 2 = 6, which is why the ray
        // now starts at 10.
        box.Size = new Vector3(1f, 4f, 1f + 1e-4f); // any shape change picks up the scale
        Assert.True(HitsAt(f, new Vector3(10f, 10f, 0f), out hit));
        Assert.Equal(6f, hit.Point.Y, 2);
    }

    [Fact]
    public void CollidersAddedBeforeOrAfterTheRigidbodyAllBecomeItsParts()
    {
        var f = new PhysicsFixture();
        GameObject car = f.Scene.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 20f, 0f);
        GameObject bumper = car.CreateChild("Bumper", new Vector3(0f, 0f, 2f));
        bumper.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 0.2f);
        f.Scene.FlushPending();
        // With no rigidbody above it yet, the bumper counts as a static collider. Adding the body
        // to its parent must move it over.
        Assert.Equal(1, f.World.StaticColliderCount);

        Rigidbody rb = car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        f.Scene.FlushPending();
        Assert.Equal(0, f.World.StaticColliderCount);
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);

        f.Steps(10);
        // The car's own box ends at z = 2 and the bumper spans 1.9 to 2.1, so at 2.05 only the
        // bumper can be hit.
        Assert.True(HitsAt(f, new Vector3(0f, 50f, 2.05f), out RaycastHit hit));
        Assert.Equal("Bumper", hit.Collider!.Name);
        // The body has been falling for ten steps, so the height is taken relative to it: half of
        // the bumper's 0.5.
        Assert.Equal(rb.Position.Y + 0.25f, hit.Point.Y, 3);

        // Switching a part off keeps the rest of the body.
        bumper.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(HitsAt(f, new Vector3(0f, 50f, 2.05f), out _));
        Assert.True(HitsAt(f, new Vector3(0f, 50f, 0f), out hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void LayerCollisionTableAndIgnoredPairsLetSolidsPassThrough()
    {
        var f = new PhysicsFixture();
        BoxCollider floor = f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Rigidbody ghost = f.DynamicBox("Ghost", new Vector3(0f, 2f, 0f), Vector3.One);
        ghost.GameObject.Layer = 12;
        Rigidbody pair = f.DynamicBox("Pair", new Vector3(5f, 2f, 0f), Vector3.One);
        // The control case: it has no exemption and must come to rest, which shows that the other
        // two fall because of their ignore rules.
        Rigidbody solid = f.DynamicBox("Solid", new Vector3(-5f, 2f, 0f), Vector3.One);
        f.World.IgnoreLayerCollision(0, 12);
        f.World.IgnoreCollision(pair.GetComponent<BoxCollider>()!, floor);
        // Both lookups pass their arguments in the opposite order to the calls that set them, so
        // the order must not matter.
        Assert.True(f.World.GetIgnoreLayerCollision(12, 0));
        Assert.True(f.World.GetIgnoreCollision(floor, pair.GetComponent<BoxCollider>()!));
        f.Seconds(1.5f);
        Assert.True(ghost.Position.Y < -1f);
        Assert.True(pair.Position.Y < -1f);
        // The floor's top is at 0 and the box is 1 high, so its centre rests at 0.5, with a little
        // sinking allowed.
        Assert.InRange(solid.Position.Y, 0.48f, 0.5f);
    }

    [Fact]
    public void AnIgnoredPairOutlivesSwitchingOffButNotDestroying()
    {
        var f = new PhysicsFixture();
        BoxCollider floor = f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        BoxCollider a = f.DynamicBox("A", new Vector3(0f, 2f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
        BoxCollider b = f.DynamicBox("B", new Vector3(5f, 2f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
        f.World.IgnoreCollision(a, floor);
        f.World.IgnoreCollision(b, floor);
        a.Enabled = false;
        a.Enabled = true;
        // Switching the collider off and on must not drop its ignored pair.
        Assert.True(f.World.GetIgnoreCollision(a, floor));

        f.Scene.Destroy(a.GameObject);
        f.Steps(2);
        // Destroying a removes its own pair and leaves b's, so entries for dead colliders do not
        // pile up.
        Assert.Equal(1, f.World.IgnoredPairCount);
        Assert.True(f.World.GetIgnoreCollision(b, floor));
    }

    [Fact]
    public void TurningASolidIntoATriggerStopsItHoldingBodies()
    {
        var f = new PhysicsFixture();
        BoxCollider floor = f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        f.Seconds(1f);
        floor.IsTrigger = true;
        // After a second at rest the box may be asleep, and a sleeping body would stay where it is
        // although its support is gone.
        box.WakeUp();
        f.Seconds(1f);
        Assert.True(box.Position.Y < -1f);
        Assert.Equal(1, f.World.TriggerCount);
    }

    [Fact]
    public void WorldBoundsOfACollider()
    {
        var f = new PhysicsFixture();
        BoxCollider box = f.StaticBox("Box", new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        var b = box.Bounds;
        // The bounds may be slightly larger than the shape. The size gets twice the tolerance
        // because slack on two opposite sides adds up.
        PhysicsFixture.Near(new Vector3(1f, 2f, 3f), b.Center, 0.05f);
        PhysicsFixture.Near(new Vector3(2f, 4f, 6f), b.Size, 0.1f);
    }
}
