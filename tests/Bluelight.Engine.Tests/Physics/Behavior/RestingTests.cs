/*
 * Checks that falling bodies settle at the right height on boxes, triangle meshes and in each
 * capsule direction. The tests drop a body, run the fixture for 3 s and compare the height of its
 * origin with the size of the shape under it. The mesh builder test first casts rays to learn
 * which side of a triangle is solid, and only then drops a box on it.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class RestingTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0125f)]
    public void DroppedBoxLandsAndRestsOnAStaticBox(float dt)
    {
        var f = new PhysicsFixture(dt);
        f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        f.Seconds(3f);

        // Jitter lets resting contacts sink about a centimetre.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.5f);
        Assert.True(box.IsSleeping);
        // Exactly zero, not just small, as the box is asleep by now.
        Assert.Equal(Vector3.Zero, box.Velocity);
        // A box dropped flat should come down straight, so the sum of its sideways drift stays
        // within 1 cm.
        Assert.InRange(MathF.Abs(box.Transform.Position.X) + MathF.Abs(box.Transform.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void DroppedBoxRestsOnAStaticTriangleMesh()
    {
        var f = new PhysicsFixture();
        f.MeshGround();
        Rigidbody box = f.DynamicBox("Box", new Vector3(0.3f, 2f, 0.7f), Vector3.One);
        f.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.5f);
    }

    [Fact]
    public void MeshFromTheMeshBuilderIsSolidFromAboveAndOpenFromBelow()
    {
        // The drawing meshes and the physics must agree on which side of a triangle is the front.
        var f = new PhysicsFixture();
        var builder = new MeshBuilder();
        builder.AddGroundGrid(Vector3.Zero, 20f, 20f, 4, 4, Color32.White, Color32.White);
        builder.AddBox(new Vector3(6f, 1f, 6f), new Vector3(2f, 2f, 2f), Color32.White);
        f.Scene.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(builder.ToMesh());
        f.Scene.FlushPending();

        // The ray starts at height 5 over the grid at 0, which gives the distance of 5.
        Assert.True(f.World.Raycast(new Vector3(1.3f, 5f, 2.1f), -Vector3.UnitY, out RaycastHit down, 20f));
        Assert.Equal(5f, down.Distance, 3);
        PhysicsFixture.Near(Vector3.UnitY, down.Normal);
        // The same spot from below finds nothing, since a triangle is hit only from its front.
        Assert.False(f.World.Raycast(new Vector3(1.3f, -5f, 2.1f), Vector3.UnitY, 20f));
        // The built box is 2 m wide around x 6, so its near face is at x 5 and faces back along
        // −x.
        Assert.True(f.World.Raycast(new Vector3(0f, 1.3f, 6.4f), Vector3.UnitX, out RaycastHit side, 20f));
        Assert.Equal(5f, side.Distance, 3);
        PhysicsFixture.Near(-Vector3.UnitX, side.Normal);

        // Placed on the far side of the origin, clear of the built box, so it lands on the grid.
        Rigidbody box = f.DynamicBox("Box", new Vector3(-4f, 2f, -3f), Vector3.One);
        f.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.5f);
    }

    /// <summary>
    /// The capsule is 2 m tall with its caps and 0.5 m in radius. Upright, in direction 1, its
    /// centre rests at half the height, 1; lying along x or z it rests at the radius, 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 1.0f)]
    [InlineData(2, 0.5f)]
    public void CapsuleRestsOnItsSideOrEndByDirection(int direction, float expectedHeight)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var go = f.Scene.CreateObject("Capsule");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        cap.Direction = direction;
        var rb = go.AddComponent<Rigidbody>();
        // Without this the upright capsule could topple off its round end and rest at 0.5.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Scene.FlushPending();
        f.Seconds(3f);
        Assert.InRange(rb.Transform.Position.Y, expectedHeight - 0.02f, expectedHeight);
    }
}
