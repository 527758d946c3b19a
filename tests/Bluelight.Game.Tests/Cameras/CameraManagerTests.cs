/*
 * Checks angle selection, the chase view, the teleport shift and the slope tilt of CameraManager.
 * Make wires a scene, a camera, a target and the manager together and runs one frame, leaving the
 * manager in its menu mode. Tests of following therefore call SetCameraMode first, then move the
 * target a little before each scene frame. Results are read from the camera transform, the stored
 * preference and the manager's public values.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Game.Tests.Cameras;

public class CameraManagerTests
{
    /// <summary>
    /// Bundles what Make creates; the required members make the compiler reject a rig with a part
    /// left out.
    /// </summary>
    private sealed class Rig
    {
        public required EngineScene Scene;
        public required CameraManager Manager;
        public required Camera Camera;
        public required Transform Target;

        /// <summary>
        /// Advances the scene without touching the target, so it stands for a car at rest.
        /// </summary>
        public void Frames(int n, float dt = 1f / 60f)
        {
            for (int i = 0; i < n; i++)
            {
                Scene.Frame(dt);
            }
        }
    }

    private static Rig Make()
    {
        var scene = new EngineScene(1);
        var camGo = scene.CreateObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        var target = scene.CreateObject("Target").Transform;
        var mgrGo = scene.CreateObject("CameraManager");
        var mgr = mgrGo.AddComponent<CameraManager>();
        mgr.MainCamera = cam;
        mgr.ActiveFollowTarget = target;
        scene.FlushPending();
        scene.Frame(1f / 60f);
        return new Rig { Scene = scene, Manager = mgr, Camera = cam, Target = target };
    }

    [Fact]
    public void TheCameraButtonCyclesTheFiveAnglesAndStoresEach()
    {
        Rig r = Make();
        r.Manager.SetCameraMode(CameraManager.CameraMode.Ingame);
        var stored = new List<int>();
        var near = new List<float>();
        // Starting from angle 0, five presses pass through 1, 2, 3 and 4 and wrap to 0. The
        // preference is read after every press, which shows that each step is stored at once and
        // not just the last.
        for (int i = 0; i < 5; i++)
        {
            r.Manager.NextCameraAngle();
            stored.Add(r.Scene.Prefs.GetInt(CameraManager.CameraAnglePref));
            near.Add(r.Camera.NearClipPlane);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, stored);
        // First person, the first entry, brings the near plane in to 0.1; the other four angles
        // use 0.5.
        Assert.Equal(new[] { 0.1f, 0.5f, 0.5f, 0.5f, 0.5f }, near);
        Assert.Equal("1st Person Camera", CameraManager.AngleName(1));
    }

    [Fact]
    public void ChangingTheAngleInAMenuOnlyStoresIt()
    {
        Rig r = Make();
        r.Manager.CameraAngle = 0;
        // No mode has been set here, so the new angle reaches the preference while the view
        // itself, including the half field of view of first person, stays as it was.
        r.Manager.NextCameraAngle();
        Assert.Equal(1, r.Scene.Prefs.GetInt(CameraManager.CameraAnglePref));
        Assert.Equal(0.1f, r.Camera.NearClipPlane); // the menu mode's plane, not first person's own
        Assert.False(r.Manager.IsHalfFOVMode);
    }

    [Fact]
    public void AStoredAngleOutsideTheRangeBecomesZero()
    {
        Rig r = Make();
        r.Manager.CameraAngle = 9;
        r.Manager.SetCameraAngle(0, false);
        Assert.Equal(0, r.Manager.CameraAngle);
    }

    [Fact]
    public void FollowSitsBehindTheDirectionOfTravelAndAStillTargetKeepsTheHeading()
    {
        Rig r = Make();
        r.Manager.SetCameraMode(CameraManager.CameraMode.Ingame);
        // Drive along +x for a few seconds.
        for (int i = 0; i < 300; i++)
        {
            r.Target.Position += new Vector3(15f / 60f, 0, 0);
            r.Scene.Frame(1f / 60f);
        }

        Vector3 behind = r.Target.Position - r.Camera.Transform.Position;
        // The vector points from the camera to the target, so a large positive X means the camera
        // is behind. Z may be off by less than one unit.
        Assert.True(behind.X > 5f && MathF.Abs(behind.Z) < 1f, $"camera should trail along -x, offset {behind}");
        Assert.Equal(3f, r.Camera.Transform.Position.Y - r.Target.Position.Y, 1);
        float heading = r.Manager.LastTargetAngle;
        // For two seconds the target gives no direction of travel, and the heading must neither
        // drift nor fall back.
        r.Frames(120);
        Assert.Equal(heading, r.Manager.LastTargetAngle, 3);
    }

    [Fact]
    public void ASeamlessTeleportShiftsTheCameraByTheOffsetWithoutASpike()
    {
        Rig r = Make();
        r.Manager.SetCameraMode(CameraManager.CameraMode.Ingame);
        for (int i = 0; i < 240; i++)
        {
            r.Target.Position += new Vector3(0, 0, 20f / 60f);
            r.Scene.Frame(1f / 60f);
        }

        Vector3 before = r.Camera.Transform.Position;
        Vector3 velocityBefore = r.Manager.LastVelocity;
        var offset = new Vector3(0, 0, -4496f);
        // The target has already jumped when the manager is told, so the next frame sees both on
        // the same side and can finish the teleport.
        r.Target.Position += offset;
        r.Manager.SeamlessTeleport(offset);
        // The camera moves during the call itself; no frame has run in between.
        Assert.Equal(before.Z - 4496f, r.Camera.Transform.Position.Z, 2);
        r.Target.Position += new Vector3(0, 0, 20f / 60f);
        r.Scene.Frame(1f / 60f);
        // The last step was an ordinary 1/3 unit. Had the jump been counted as travel, 4496 units
        // in one frame would have swamped the velocity.
        Assert.True(Vector3.Distance(velocityBefore, r.Manager.LastVelocity) < 2f, "no velocity spike after the teleport");
        Assert.False(r.Manager.HasBeenTeleported);
    }

    [Fact]
    public void SlopeTiltNeedsFifteenDegreesToStartAndHoldsDownToFive()
    {
        Rig r = Make();
        r.Manager.SetCameraMode(CameraManager.CameraMode.Ingame);
        r.Target.Rotation = Rotation.Euler(10, 0, 0);
        for (int i = 0; i < 120; i++)
        {
            r.Target.Position += new Vector3(0, 0, 10f / 60f);
            r.Scene.Frame(1f / 60f);
        }

        // Ten degrees stay below the starting limit of 15, so two seconds of driving leave the
        // tilt at 0.
        Assert.Equal(0f, r.Manager.LookChangePercent);
        // Twenty degrees pass the limit, and within one second the tilt reaches 0.3.
        r.Target.Rotation = Rotation.Euler(20, 0, 0);
        for (int i = 0; i < 60; i++)
        {
            r.Target.Position += new Vector3(0, 0, 10f / 60f);
            r.Scene.Frame(1f / 60f);
        }

        Assert.Equal(0.3f, r.Manager.LookChangePercent, 3);
        // Six degrees would be too little to start the tilt but lie above the lower limit of 5, so
        // a tilt that is already on holds. Two separate limits keep it from flickering on a slope
        // near 15 degrees.
        r.Target.Rotation = Rotation.Euler(6, 0, 0);
        r.Frames(30);
        Assert.Equal(0.3f, r.Manager.LookChangePercent, 3);
    }
}
