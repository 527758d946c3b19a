/*
 * Tests the garage turntable by feeding a scripted pointer through InputState into a paused scene.
 * A finger held to one side of its starting point turns the pivot at a fixed speed, a small offset
 * does nothing, and the camera rig keeps facing the pivot. Each step updates the input and then
 * the scene, with the same 0.02 second delta. The tests compare the component's own angle, _rotY,
 * with the yaw read from its transform.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Garage;

namespace Bluelight.Game.Tests.Flow.Garage;

public class GarageTurntableTests
{
    private const float Dt = 1f / 50f;

    private readonly Scene _scene = new(1);
    private readonly ScriptableInputDevice _device = new();
    private readonly InputState _input;
    private readonly GarageRotatingCamera _turntable;
    private readonly GameObject _rig;

    public GarageTurntableTests()
    {
        _input = new InputState(_device);
        // Registered before the component is added, so that the input is there when the component
        // first looks for it.
        _scene.Services.Set(_input);
        GameObject pivot = _scene.CreateObject("Turntable");
        pivot.Transform.Position = new Vector3(0f, 0.7f, 0f);
        _turntable = pivot.AddComponent<GarageRotatingCamera>();
        _turntable.rotatespeed = 30f;
        _turntable.deadZone = 24f;
        _rig = _scene.CreateObject("CameraRig");
        _rig.Transform.Position = new Vector3(3f, 1.6f, -7f);
        _turntable.CameraHolder = _rig;
        // Lets the newly added component start before the clock is stopped and frames are run.
        _scene.FlushPending();

        // The game is paused while the garage is open: the turntable runs on real time.
        _scene.Time.TimeScale = 0f;
    }

    private void Frame()
    {
        // Input goes first so the scene frame sees this frame's pointer; the other way round would
        // lag by a frame and spoil the exact angle counts.
        _input.Update(Dt);
        _scene.Frame(Dt);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Wraps the angle to a signed value, so a transform reading of 354 degrees comes out as -6 and
    /// can be compared with _rotY.
    /// </summary>
    private float Yaw => Mathf.DeltaAngle(0f, _turntable.Transform.EulerAngles.Y);

    private void AssertRigLooksAtPivot()
    {
        Vector3 wanted = Vector3.Normalize(_turntable.Transform.Position - _rig.Transform.Position);
        // A dot product above 0.9999 allows an aiming error of about 0.8 degrees.
        Assert.True(Vector3.Dot(wanted, _rig.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// With a dead zone of 24, offsets of 20 hold still and offsets of 60 turn. Ten frames give 30
    /// * 0.02 * 10 = 6 degrees, positive for a finger to the left and negative to the right.
    /// </summary>
    [Theory]
    [InlineData(-60f, 1)]
    [InlineData(-20f, 0)]
    [InlineData(20f, 0)]
    [InlineData(60f, -1)]
    public void A_finger_held_aside_turns_at_a_fixed_rate_and_the_dead_zone_holds_still(float offset, int sign)
    {
        _device.MovePointer(new Vector2(640f, 360f));
        _device.PointerDown();
        Frame();
        _device.MovePointer(new Vector2(640f + offset, 360f));
        Frames(10);

        // Ten held frames (one moving, nine resting) at 30 degrees a second, whatever the distance.
        Assert.Equal(sign * 30f * Dt * 10f, _turntable._rotY, 3);
        // Rounding first keeps float noise around zero from counting as a turn in the dead zone
        // cases.
        Assert.Equal(sign, Math.Sign(MathF.Round(Yaw, 3)));
        AssertRigLooksAtPivot();

        // Lifted: the pivot stays where it is.
        _device.PointerUp();
        // One frame lets the release register before the resting yaw is taken as the baseline.
        Frame();
        float lifted = Yaw;
        Frames(10);
        Assert.Equal(lifted, Yaw, 4);
    }

    [Fact]
    public void Two_fingers_leave_the_turntable_alone_but_the_camera_keeps_looking_at_it()
    {
        _device.MovePointer(new Vector2(640f, 360f));
        _device.PointerDown();
        _device.AddTouch(new Vector2(200f, 300f));
        Frame();
        // A move of 240 is ten times the dead zone, so it is the second touch that keeps the pivot
        // still.
        _device.MovePointer(new Vector2(400f, 360f));
        Frames(10);

        Assert.Equal(0f, _turntable._rotY);
        Assert.Equal(0f, Yaw, 4);
        AssertRigLooksAtPivot();
    }

    [Fact]
    public void Showing_the_turntable_again_resets_it_to_rest()
    {
        _device.MovePointer(new Vector2(640f, 360f));
        _device.PointerDown();
        Frame();
        _device.MovePointer(new Vector2(900f, 360f));
        Frames(20);
        Assert.NotEqual(0f, Yaw);

        // The finger is still down, so no frame is run after the pivot is shown again; another
        // frame could start turning it before the checks.
        _turntable.GameObject.SetActive(false);
        _turntable.GameObject.SetActive(true);
        _scene.FlushPending();

        Assert.Equal(0f, _turntable._rotY);
        Assert.Equal(0f, Yaw, 4);
    }
}
