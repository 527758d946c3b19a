/*
 * Checks that the camera sits behind the car, facing the same way, after a first spawn, a RESET
 * and a RESPAWN. The theory stores a camera angle, enters a map and drives a corner between spawns
 * so that old follow state would show. AssertBehind compares the two transforms through the
 * CameraManager and VehicleManager instances, so it needs a running map.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Scenarios;

public class ShellSpawnCameraTests
{
    // The view is behind the car and looks the way the car faces, at the angle's distance.
    private static void AssertBehind(float metresBehind, string when)
    {
        Transform car = VehicleManager.Instance!.GetActiveVehicle()!.Container!.Transform;
        Transform cam = CameraManager.Instance!.MainCamera!.Transform;
        // Height is dropped from both vectors, so a slope or the camera's own height does not
        // distort the distance behind.
        Vector3 flatForward = Vector3.Normalize(car.Forward with { Y = 0f });
        Vector3 toCamera = (cam.Position - car.Position) with { Y = 0f };
        // The dot product is negative behind the car. With a fifth of leeway, 6 metres must give
        // less than -4.8 and 15 metres less than -12.
        Assert.True(Vector3.Dot(toCamera, flatForward) < -0.8f * metresBehind, when + ": camera at " + cam.Position + ", car at " + car.Position);
        // DeltaAngle takes the short way round, so yaws of 359 and 2 differ by 3 and not by 357.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(cam.EulerAngles.Y, car.EulerAngles.Y)) < 10f, when + ": camera yaw " + cam.EulerAngles.Y + ", car yaw " + car.EulerAngles.Y);
    }

    [Theory]
    [InlineData(0, 0, 6f)]
    [InlineData(1, 0, 6f)]
    [InlineData(1, 3, 15f)]
    public void Every_spawn_starts_with_the_camera_behind_the_car_on_the_saved_angle(int map, int angle, float behind)
    {
        using var h = new GameHarness(seed: 41 + map);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        // Stored before the first frame, so that the game starts with this angle instead of having
        // it changed during play.
        h.Scene.Prefs.SetInt(CameraManager.CameraAnglePref, angle);
        h.RunFrames(1);
        h.Click("PLAY");
        h.Click(map == 0 ? "StartGameMap1" : "StartGameMap2");
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.RunFrames(2);
        Assert.Equal(angle, CameraManager.Instance!.CameraAngle);
        AssertBehind(behind, "first spawn");

        // Drive round a corner, so the follow state points elsewhere, then reset and respawn.
        h.Hold(Engine.Input.KeyCode.W);
        h.Hold(Engine.Input.KeyCode.D);
        h.RunSeconds(3f);
        h.Release(Engine.Input.KeyCode.W);
        h.Release(Engine.Input.KeyCode.D);
        Assert.True(h.Click("RESET"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        // Two frames are too few for a camera that glides slowly into place, so it has to be set
        // behind the car at the spawn.
        h.RunFrames(2);
        AssertBehind(behind, "after RESET");

        Assert.True(h.Click("PauseGame"));
        Assert.True(h.Click("RESPAWN"));
        Assert.True(h.RunUntil(() => h.Context.Screens.IsIngame(), 3f));
        h.RunFrames(2);
        AssertBehind(behind, "after RESPAWN");
    }
}
