/*
 * Checks that a child with KeepUpright keeps a fixed world rotation while its parent moves and
 * turns. The rotation is put right during the scene's frame, so the parent is moved first.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class KeepUprightTests
{
    [Fact]
    public void The_child_keeps_its_world_rotation_while_riding_along_with_the_parent()
    {
        var scene = new Scene(1);
        GameObject parent = scene.CreateObject("Car");
        GameObject label = parent.CreateChild("Label", new Vector3(0f, 2f, 0f));
        KeepUpright keep = label.AddComponent<KeepUpright>();
        scene.FlushPending();
        Quaternion wanted = Rotation.Euler(0f, 180f, 90f);
        Assert.Equal(wanted, keep.WantedRot);

        // The parent tilts on all three axes, so a correction for yaw alone would fail.
        parent.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotation.Euler(30f, 70f, -40f));
        scene.Frame(1f / 60f);

        Assert.True(Rotation.Angle(wanted, label.Transform.Rotation) < 0.01f);
        // Only the rotation is held; the position must still swing round with the tilted parent.
        Assert.True(Vector3.Distance(parent.Transform.TransformPoint(new Vector3(0f, 2f, 0f)), label.Transform.Position) < 1e-4f);
    }
}
