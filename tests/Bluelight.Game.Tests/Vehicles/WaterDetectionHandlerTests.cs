/*
 * Moves a kinematic camera body in a straight line past a tagged water volume and an untagged
 * trigger, and records WaterDetectionHandler's flag after each frame. The flag must come on at
 * some point and be off both before the lake and at the end of the run.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class WaterDetectionHandlerTests
{
    [Fact]
    public void The_camera_flag_follows_water_volumes_only()
    {
        var f = new VehicleFixture();
        GameObject lake = f.Scene.CreateObject("Lake");
        lake.Tag = WaterDetectionHandler.WaterTag;
        lake.Transform.Position = new Vector3(0f, 0f, 10f);
        BoxCollider volume = lake.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred on z = 10 and 10 long, the lake covers z from 5 to 15; the fog covers 28 to 32.
        volume.Size = new Vector3(20f, 4f, 10f);
        GameObject other = f.Scene.CreateObject("Fog");
        other.Transform.Position = new Vector3(0f, 0f, 30f);
        BoxCollider fog = other.AddComponent<BoxCollider>();
        fog.IsTrigger = true;
        fog.Size = new Vector3(4f, 4f, 4f);

        Rigidbody cam = f.FloatingBody("Camera", Vector3.Zero);
        cam.IsKinematic = true;
        WaterDetectionHandler detect = cam.GameObject.AddComponent<WaterDetectionHandler>();
        f.Scene.FlushPending();

        var seen = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            // One unit per frame takes the camera from 0 to 39, so entry 2 lies short of the lake
            // and the last entry is beyond both volumes.
            cam.MovePosition(new Vector3(0f, 0f, i));
            f.Frames(1);
            seen.Add(detect.IsInWater);
        }

        Assert.Contains(true, seen);
        Assert.False(seen[^1]);
        Assert.False(seen[2]);
        detect.ResetState();
        Assert.False(detect.IsInWater);
    }
}
