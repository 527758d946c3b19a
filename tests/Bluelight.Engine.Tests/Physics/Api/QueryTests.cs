/*
 * Checks the world's spatial queries: single and full raycasts, sphere casts and overlap tests.
 * Most tests start from Row, which sets up three walls whose near faces lie at x = 4.5, 9.5 and
 * 14.5, and then narrow the query by layer mask, distance or trigger setting. The expected
 * collider and distance follow from that layout, so changing the walls in Row changes the numbers
 * in many tests.
 */
using System.Numerics;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Api;

public class QueryTests
{
    // A row of walls along +x: a solid one on layer 8 at x = 5, a trigger at x = 10, a solid one on layer 9 at x = 15.
    private static (PhysicsFixture f, BoxCollider near, BoxCollider trigger, BoxCollider far) Row()
    {
        var f = new PhysicsFixture();
        BoxCollider near = f.StaticBox("Near", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 8);
        BoxCollider trigger = f.StaticBox("Trigger", new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 8);
        trigger.IsTrigger = true;
        BoxCollider far = f.StaticBox("Far", new Vector3(15f, 0f, 0f), new Vector3(1f, 4f, 4f), layer: 9);
        return (f, near, trigger, far);
    }

    /// <summary>
    /// A reach of 4.4 stops 0.1 short of the first face and 4.6 passes it. The mask ~(1 &lt;&lt; 8)
    /// drops both the near wall and the trigger, so even Collide finds only the far wall; 1
    /// &lt;&lt; 0 matches no wall.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, 100f, QueryTriggerInteraction.UseGlobal, "Near", 4.5f)]
    [InlineData(1 << 9, 100f, QueryTriggerInteraction.UseGlobal, "Far", 14.5f)]
    [InlineData(~(1 << 8), 100f, QueryTriggerInteraction.Collide, "Far", 14.5f)]
    [InlineData(PhysicsWorld.AllLayers, 4.4f, QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData(PhysicsWorld.AllLayers, 4.6f, QueryTriggerInteraction.UseGlobal, "Near", 4.5f)]
    [InlineData(1 << 0, 100f, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void RaycastHonoursMaskAndMaxDistance(int mask, float maxDistance, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        var (f, _, _, _) = Row();
        bool hit = f.World.Raycast(new Vector3(0f, 0.3f, 0.2f), Vector3.UnitX, out RaycastHit h, maxDistance, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, h.Collider!.Name);
            Assert.Equal(distance, h.Distance, 3);
            PhysicsFixture.Near(new Vector3(distance, 0.3f, 0.2f), h.Point);
            PhysicsFixture.Near(-Vector3.UnitX, h.Normal);
            // These walls have no rigidbody, so the hit carries a collider only.
            Assert.Null(h.Rigidbody);
        }
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Far")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Far")]
    public void RaycastReportsTriggersOnlyWhenAsked(QueryTriggerInteraction triggers, bool globalHits, string expected)
    {
        var (f, near, _, _) = Row();
        // With the near wall out of the way the trigger is first in line, so the name of the hit
        // tells whether triggers were counted.
        near.Enabled = false;
        f.World.QueriesHitTriggers = globalHits;
        Assert.True(f.World.Raycast(new Vector3(0f, 0.3f, 0.2f), Vector3.UnitX, out RaycastHit h, 100f, PhysicsWorld.AllLayers, triggers));
        Assert.Equal(expected, h.Collider!.Name);
    }

    [Fact]
    public void DefaultMaskSkipsTheIgnoreRaycastLayer()
    {
        var (f, near, _, _) = Row();
        near.GameObject.Layer = 2;
        // No mask is passed, so the default applies and leaves out layer 2. Triggers are ignored
        // as well, which makes the far wall the only candidate.
        Assert.True(f.World.Raycast(new Vector3(0f, 0.3f, 0.2f), Vector3.UnitX, out RaycastHit h, 100f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", h.Collider!.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderSkipsIt()
    {
        var (f, _, _, _) = Row();
        // The ray starts at the centre of the near wall, which spans 4.5 to 5.5, and must not
        // report it on the way out.
        Assert.True(f.World.Raycast(new Vector3(5f, 0.3f, 0.2f), Vector3.UnitX, out RaycastHit h, 100f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", h.Collider!.Name);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var (f, _, _, _) = Row();
        var hits = new List<RaycastHit>();
        // The direction has length 3, yet the distances below are in world units, so the query
        // must normalise it.
        int n = f.World.RaycastAll(new Vector3(0f, 0.3f, 0.2f), new Vector3(3f, 0f, 0f), hits, 20f);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Near", "Trigger", "Far" }, hits.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        // The list still holds three hits, but the count covers this call alone; a reach of 12
        // excludes the far wall at 14.5.
        Assert.Equal(2, f.World.RaycastAll(new Vector3(0f, 0.3f, 0.2f), Vector3.UnitX, hits, 12f));
    }

    [Fact]
    public void RayHitOnARigidbodyReportsItsPartAndBody()
    {
        var f = new PhysicsFixture();
        Rigidbody rb = f.DynamicBox("Car", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 4f));
        var roof = rb.GameObject.CreateChild("Roof", new Vector3(0f, 1f, 0f));
        roof.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        f.Scene.FlushPending();
        // The roof spans y 0.5 to 1.5 above the body's box, so this ray meets the roof first. The
        // hit names the child's collider but the parent's rigidbody.
        Assert.True(f.World.Raycast(new Vector3(0.1f, 10f, 0.2f), -Vector3.UnitY, out RaycastHit h));
        Assert.Equal("Roof", h.Collider!.Name);
        Assert.Same(rb, h.Rigidbody);
        Assert.Equal(1.5f, h.Point.Y, 3);
        // x = 0.9 misses the roof, which reaches only 0.5, but is still inside the body's half
        // width of 1.
        Assert.True(f.World.Raycast(new Vector3(0.9f, 10f, 1.5f), -Vector3.UnitY, out h));
        Assert.Equal("Car", h.Collider!.Name);
        Assert.Equal(0.5f, h.Point.Y, 3);
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereTouches()
    {
        var (f, _, _, _) = Row();
        Assert.True(f.World.SphereCast(new Vector3(0f, 1.8f, 0f), 0.5f, Vector3.UnitX, out RaycastHit h, 100f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", h.Collider!.Name);
        // Distance is how far the sphere's centre travels, 4.5 less the radius 0.5, while the hit
        // point lies on the wall itself.
        Assert.Equal(4f, h.Distance, 2);
        Assert.Equal(4.5f, h.Point.X, 2);
        PhysicsFixture.Near(-Vector3.UnitX, h.Normal, 0.01f);

        // A ray at the same height would pass over a wall that the sphere still clips.
        f.StaticBox("Low", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 2.6f, 4f));
        // The low wall's top is at 1.3, level with the sphere's lowest point at 1.8 - 0.5, so even
        // a grazing contact counts.
        Assert.True(f.World.SphereCast(new Vector3(0f, 1.8f, 0f), 0.5f, Vector3.UnitX, out h, 100f));
        Assert.Equal("Low", h.Collider!.Name);
        // A reach of 3 goes past the low wall at x = 2 but stops before the near wall, which would
        // otherwise be hit.
        Assert.False(f.World.Raycast(new Vector3(0f, 1.8f, 0f), Vector3.UnitX, out _, 3f));
    }

    [Fact]
    public void OverlapSphereFillsTheCallersListWithTouchingColliders()
    {
        var (f, _, trigger, far) = Row();
        // The list starts with a collider that is out of reach, to show that the query replaces
        // old contents.
        var found = new List<Collider> { far };
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(7.5f, 0f, 0f), 2.6f, found));
        // Names are sorted because the order of overlap results is not part of what is tested.
        Assert.Equal(new[] { "Near", "Trigger" }, found.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(7.5f, 0f, 0f), 2.6f, found, queryTriggers: QueryTriggerInteraction.Ignore));
        // The faces at 5.5 and 9.5 are both 2 away from the centre, so radius 1.9 touches neither
        // and the list ends up empty.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(7.5f, 0f, 0f), 1.9f, found));
        Assert.Empty(found);

        // Box corners: the sphere's bounding box reaches the corner, the sphere does not.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(9f, 2.9f, 2.9f), 1.2f, found));
        Assert.True(f.World.CheckSphere(new Vector3(9f, 2.5f, 2.5f), 1.2f, queryTriggers: QueryTriggerInteraction.Collide));
        // A sphere wholly inside a box still overlaps it. The count is tested before indexing so
        // that a miss fails the assertion and does not throw.
        Assert.Same(trigger, f.World.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f, found) == 1 ? found[0] : null);
    }

    [Fact]
    public void ComponentsReachTheirScenesWorld()
    {
        var f = new PhysicsFixture();
        BoxCollider box = f.StaticBox("Box", Vector3.Zero, Vector3.One);
        // The component's shortcut and the scene's service lookup must lead to the same world
        // instance.
        Assert.Same(f.World, box.Physics);
        Assert.Same(f.World, f.Scene.Services.Get<PhysicsWorld>());
    }

    [Fact]
    public void BadQueryInputIsAMissNotAnError()
    {
        var (f, _, _, _) = Row();
        // Each call breaks one argument: zero direction, NaN origin, negative reach, zero radius,
        // NaN radius. With valid values the casts along +x from the origin would hit the near
        // wall, so a false result comes from the bad input.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(f.World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, 100f));
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitX, -1f));
        Assert.False(f.World.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out _, 100f));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, float.NaN, new List<Collider>()));
    }
}
