using System.Numerics;
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class RestingTests
{
    [Fact]
    public void DroppedBoxLandsAndRestsOnAStaticBox()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Rigidbody box = f.DynamicBox("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        f.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
    }
}
