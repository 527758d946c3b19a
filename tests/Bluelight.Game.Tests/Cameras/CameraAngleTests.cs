/*
 * Checks where the camera stands and looks in first person, in the side view, during a skid and
 * across a teleport. Make builds a scene with a camera, a target and a CameraManager already in
 * Ingame mode at the requested angle. Drive then moves the target and runs one scene frame per
 * move, so the manager works out its view from real displacements. Afterwards the tests compare
 * the camera transform or the manager's public state with the target.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Game.Tests.Cameras;

/// <summary>The follow paths beyond the plain chase view: first person, the side view, the skid and the teleport guard.</summary>
public class CameraAngleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Runs the pending objects through one frame before switching to Ingame, so the manager has
    /// its camera and target in place when the mode and the angle are applied.
    /// </summary>
    private static (EngineScene Scene, CameraManager Manager, Transform Cam, Transform Target) Make(int angle)
    {
        var scene = new EngineScene(1);
        Camera camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        Transform target = scene.CreateObject("Target").Transform;
        CameraManager manager = scene.CreateObject("CameraManager").AddComponent<CameraManager>();
        manager.MainCamera = camera;
        manager.ActiveFollowTarget = target;
        scene.FlushPending();
        scene.Frame(Dt);
        manager.SetCameraMode(CameraManager.CameraMode.Ingame);
        manager.CameraAngle = angle;
        manager.SetCameraAngle(angle, false);
        return (scene, manager, camera.Transform, target);
    }

    /// <summary>
    /// Moves the target before the frame runs, so the manager sees the new position in that same
    /// frame. The velocity is per second: 12 units over 90 frames of 1/60 s add up to 18 units.
    /// </summary>
    private static void Drive(EngineScene scene, Transform target, Vector3 perSecond, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            target.Position += perSecond * Dt;
            scene.Frame(Dt);
        }
    }

    [Fact]
    public void First_person_sits_on_the_mount_and_turns_towards_it_smoothly()
    {
        var (scene, manager, cam, _) = Make(1);
        Transform mount = scene.CreateObject("FirstPerson").Transform;
        mount.Position = new Vector3(3f, 1.2f, 7f);
        mount.Rotation = Rotation.Euler(0f, 90f, 0f);
        manager.cam1stpersonPos = mount;
        // Starts the camera 90 degrees away from the mount. The dot product of the two rotations
        // is then cos 45°, about 0.707, and it rises to 1 as they align.
        cam.Rotation = Quaternion.Identity;

        scene.Frame(Dt);
        // The position is taken over exactly within one frame; the rotation alone is smoothed.
        Assert.Equal(mount.Position, cam.Position);
        float first = Quaternion.Dot(cam.Rotation, mount.Rotation);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.InRange(MathF.Abs(first), 0.70f, 0.99f); // on its way, not snapped

        // Two more seconds are enough for the rotation to settle on the mount.
        for (int i = 0; i < 120; i++)
        {
            scene.Frame(Dt);
        }

        Assert.True(MathF.Abs(Quaternion.Dot(cam.Rotation, mount.Rotation)) > 0.9999f);
        Assert.True(manager.IsHalfFOVMode);
    }

    [Fact]
    public void The_side_view_stands_left_and_behind_and_looks_at_the_car()
    {
        var (scene, _, cam, target) = Make(2);
        Drive(scene, target, new Vector3(0f, 0f, 12f), 90);

        // Without a vehicle mount the world axes stand in for the car's own.
        Vector3 t = target.Position;
        // The target travels along +z, so left is -x and behind is -z, each by 2.5 units. The
        // height is compared to one decimal place, more loosely than the other two.
        Assert.Equal(t.X - 2.5f, cam.Position.X, 2);
        Assert.Equal(t.Z - 2.5f, cam.Position.Z, 2);
        Assert.Equal(t.Y + 2.5f, cam.Position.Y, 1);
        // The camera aims 0.75 above the target's position; a dot product over 0.99 allows an
        // error of about 8 degrees.
        Vector3 look = Vector3.Normalize(t + new Vector3(0f, 0.75f, 0f) - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, look) > 0.99f);
    }

    [Fact]
    public void While_skidding_the_heading_follows_the_override_fast()
    {
        // The car slides east while facing north: the override turns the view to its facing at five times the pace.
        var (plain, _, _, plainTarget) = Make(0);
        // Both scenes get the same second of driving north, so a later difference can come from
        // the override alone.
        Drive(plain, plainTarget, new Vector3(0f, 0f, 15f), 60);
        var (skid, skidManager, _, skidTarget) = Make(0);
        Drive(skid, skidTarget, new Vector3(0f, 0f, 15f), 60);
        CameraManager plainManager = plain.FindObjectOfType<CameraManager>()!;

        // Six frames are only 0.1 s. Both headings turn towards the same east direction, so a long
        // run would close the gap that is being measured.
        Drive(plain, plainTarget, new Vector3(15f, 0f, 0f), 6);
        // The override is a displacement per frame, not a speed per second: 15 * Dt is 0.25 units.
        skidManager.EnableOverrideVelocity(new Vector3(15f, 0f, 0f) * Dt);
        Drive(skid, skidTarget, new Vector3(15f, 0f, 0f), 6);

        Assert.True(skidManager.LastTargetAngle > 2f * plainManager.LastTargetAngle, skidManager.LastTargetAngle + " vs " + plainManager.LastTargetAngle);
        skidManager.DisableOverrideVelocity();
        Assert.False(skidManager.UseVelocityOverride);
    }

    [Fact]
    public void A_teleport_reported_a_frame_before_the_target_moves_keeps_the_view_where_the_car_arrives()
    {
        var (scene, manager, cam, target) = Make(0);
        Drive(scene, target, new Vector3(0f, 0f, 15f), 60);
        Vector3 offset = new(-4496f, 0f, 0f);

        // The wrap is announced first; the car is moved in the physics step of the next frame.
        manager.SeamlessTeleport(offset);
        Vector3 shifted = cam.Position;
        // The target has not jumped yet in this frame. The camera must hold its shifted position
        // exactly, and the teleport stays pending.
        scene.Frame(Dt);
        Assert.Equal(shifted, cam.Position);
        Assert.True(manager.HasBeenTeleported);

        target.Position += offset;
        for (int frame = 0; frame < 3; frame++)
        {
            Drive(scene, target, new Vector3(0f, 0f, 15f), 1);
            Vector3 behind = target.Position - cam.Position;
            // Height is left out and 8 units are allowed. If the camera had failed to cross with
            // the car, the distance would be in the thousands, as the offset is 4496.
            Assert.True(new Vector2(behind.X, behind.Z).Length() < 8f, "frame " + frame + ": the view left the car across the wrap");
        }

        // The pending state ends once the target has arrived.
        Assert.False(manager.HasBeenTeleported);
    }
}
