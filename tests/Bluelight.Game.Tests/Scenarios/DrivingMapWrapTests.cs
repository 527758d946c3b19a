using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class DrivingMapWrapTests
{
    private const float MapSize = 4496f;

    // The widest straight road that runs along x across the city's east edge.
    private static RoadSegment EastSeamRoad()
    {
        RoadSegment? best = null;
        foreach (RoadSegment s in MapCatalog.Get(0).Roads.Segments)
        {
            if (s.CrossesSeam && s.WrapOffset.X != 0f && s.Curve == RoadCurve.Straight && s.End.X > s.Start.X
                && (best == null || s.LanesPerDirection > best.LanesPerDirection))
            {
                best = s;
            }
        }

        Assert.NotNull(best);
        return best;
    }

    [Fact]
    public void Driving_across_the_east_edge_comes_in_from_the_west_with_the_camera_moved_alike_and_its_heading_kept()
    {
        using GameHarness h = Start(seed: 51);
        EnterMapFromLevelSelect(h);
        RoadSegment road = EastSeamRoad();
        Vector3 lane = road.LanePoint(0, true, 0.05f);
        Assert.True(VehiclePlacer.Place(h.Scene, lane.X, lane.Z, road.LaneHeading(true, 0.05f)));
        Transform cam = h.Scene.FindObjectOfType<CameraManager>()!.MainCamera!.Transform;
        h.RunFrames(5);

        h.Hold(KeyCode.W);
        Vector3 car = CarTransform.Position, camera = cam.Position;
        float speedBefore = 0f, yawBefore = 0f;
        int jumpFrame = -1;
        for (int frame = 0; frame < 60 * 20 && jumpFrame < 0; frame++)
        {
            speedBefore = Mph;
            yawBefore = cam.EulerAngles.Y;
            h.RunFrames(1);
            Vector3 carStep = CarTransform.Position - car, camStep = cam.Position - camera;
            car = CarTransform.Position;
            camera = cam.Position;
            if (MathF.Abs(carStep.X) > 100f || MathF.Abs(camStep.X) > 100f)
            {
                jumpFrame = frame;
                Assert.InRange(carStep.X, -MapSize - 2f, -MapSize + 2f);
                Assert.True(Vector3.Distance(carStep, camStep) <= 0.5f, "car moved " + carStep + ", camera " + camStep);
            }
        }

        Assert.True(jumpFrame >= 0, "no wrap; car at " + car);
        Assert.True(car.X < -MapSize / 2f + 5f, "car at " + car);
        Assert.True(speedBefore > 20f, "reached the edge at " + speedBefore + " mph");

        // The view goes on as before: no turn of the camera and the car keeps its speed.
        for (int i = 0; i < 10; i++)
        {
            h.RunFrames(1);
            float turn = Mathf.DeltaAngle(yawBefore, cam.EulerAngles.Y);
            Assert.True(MathF.Abs(turn) < 3f, "camera turned " + turn + " degrees " + (i + 1) + " frames after the wrap");
        }

        Assert.InRange(Mph, speedBefore - 3f, speedBefore + 5f);
        Assert.True(Vector3.Distance(cam.Position, CarTransform.Position) < 12f);
    }
}
