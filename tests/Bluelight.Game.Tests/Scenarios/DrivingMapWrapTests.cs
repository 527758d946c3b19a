/*
 * Drives the car out over the edges of a wrapping map, one edge a case, and checks that car and
 * camera are shifted together to the opposite side. Approach turns an edge name into a start, a
 * heading and an expected shift, using a seam-crossing road that SeamRoad picks from the
 * catalogue. The theory places the car there, holds the throttle and steps frame by frame until a
 * position jumps. Speed and camera yaw are sampled before each step, so the values from just
 * before the jump are at hand for the checks after it.
 */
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
    /// <summary>
    /// The map is centred on the origin, so an edge lies at half of this: 4496 / 2 = 2248.
    /// </summary>
    private const float MapSize = 4496f;

    // The widest straight road that crosses the seam along the axis (x or z).
    private static RoadSegment SeamRoad(bool alongX)
    {
        RoadSegment? best = null;
        foreach (RoadSegment s in MapCatalog.Get(0).Roads.Segments)
        {
            bool axis = alongX ? s.WrapOffset.X != 0f : s.WrapOffset.Z != 0f;
            // The strict comparison keeps the first of several equally wide roads, so the choice
            // depends on catalogue order.
            if (s.CrossesSeam && axis && s.Curve == RoadCurve.Straight && (best == null || s.LanesPerDirection > best.LanesPerDirection))
            {
                best = s;
            }
        }

        Assert.NotNull(best);
        return best;
    }

    /// <summary>A lane about 80 m inside an edge, heading out across it, and the shift expected there.</summary>
    private static (Vector3 Start, float Heading, Vector3 Shift) Approach(string edge)
    {
        RoadSegment road = SeamRoad(edge is "east" or "west");

        // The road is stored running out over the seam; the way back in, shifted by its wrap, is the far edge.
        bool outwards = edge is "east" or "north";
        Vector3 start = road.LanePoint(0, outwards, 0.05f);
        // The inbound lane begins beyond the seam, outside the map. With a wrap of +4496 in x, a
        // point at 2328 becomes -2168, which is 80 m inside the west edge and heading out.
        if (!outwards)
        {
            start -= road.WrapOffset;
        }

        Vector3 shift = outwards ? -road.WrapOffset : road.WrapOffset;
        return (start, road.LaneHeading(outwards, 0.05f), shift);
    }

    [Theory]
    [InlineData("east")]
    [InlineData("west")]
    [InlineData("north")]
    [InlineData("south")]
    public void Driving_across_an_edge_comes_in_at_the_far_side_with_the_camera_moved_alike_and_its_heading_kept(string edge)
    {
        using GameHarness h = Start(seed: 51);
        EnterMapFromLevelSelect(h);
        (Vector3 lane, float heading, Vector3 shift) = Approach(edge);
        Assert.Equal(MapSize, shift.Length());
        Assert.True(MathF.Max(MathF.Abs(lane.X), MathF.Abs(lane.Z)) < (MapSize / 2f) - 50f, "starts outside the map at " + lane);
        Assert.True(VehiclePlacer.Place(h.Scene, lane.X, lane.Z, heading));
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
            // An ordinary frame moves the car a metre or so, while the wrap moves it thousands, so
            // 100 m tells them apart. Either one jumping ends the loop, which catches a camera
            // that leaves without the car.
            if (carStep.Length() > 100f || camStep.Length() > 100f)
            {
                jumpFrame = frame;
                // The step holds that frame's own driving as well as the shift, hence the 2 m
                // allowance.
                Assert.True(Vector3.Distance(carStep, shift) < 2f, "car moved " + carStep + " for a shift of " + shift);
                Assert.True(Vector3.Distance(carStep, camStep) <= 0.5f, "car moved " + carStep + ", camera " + camStep);
            }
        }

        Assert.True(jumpFrame >= 0, "no wrap; car at " + car);
        // Projecting on the shift's direction serves all four edges: for a shift of -4496 in x, a
        // car at x = -2246 gives 2246, above the limit of 2243.
        Assert.True(Vector3.Dot(car, Vector3.Normalize(shift)) > (MapSize / 2f) - 5f, "car at " + car);
        Assert.True(speedBefore > 20f, "reached the edge at " + speedBefore + " mph");

        // The view goes on as before: no turn of the camera and the car keeps its speed.
        for (int i = 0; i < 10; i++)
        {
            h.RunFrames(1);
            // The yaw is compared with the one before the wrap, not with the previous frame, so a
            // slow drift adds up and is caught too.
            float turn = Mathf.DeltaAngle(yawBefore, cam.EulerAngles.Y);
            Assert.True(MathF.Abs(turn) < 3f, "camera turned " + turn + " degrees " + (i + 1) + " frames after the wrap");
        }

        // The throttle is still held, so more room is left for gaining speed than for losing it.
        Assert.InRange(Mph, speedBefore - 3f, speedBefore + 5f);
        Assert.True(Vector3.Distance(cam.Position, CarTransform.Position) < 12f);
    }
}
