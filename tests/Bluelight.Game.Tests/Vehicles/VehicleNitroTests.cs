/*
 * Drives VehicleNitro on a floating body through a fake keyboard and reads the result from the
 * body's velocity. One test covers the mode the component starts in, a steady push while N is
 * held, and the other covers Impulse mode, one kick per press. In both, maxVelocity decides
 * whether a push may begin and does not cap the speed it ends at.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Tests.Vehicles;

public class VehicleNitroTests
{
    [Fact]
    public void Held_key_pushes_along_the_body_until_the_speed_limit()
    {
        var f = new VehicleFixture();
        Rigidbody rb = f.FloatingBody("Car", Vector3.Zero);
        // A quarter turn about Y points the body's forward along world X, so a push along world Z
        // by mistake would show in the Z check.
        rb.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        VehicleNitro nitro = rb.GameObject.AddComponent<VehicleNitro>();
        nitro.maxVelocity = 3f;
        f.Scene.FlushPending();

        f.Seconds(0.5f);
        Assert.Equal(0f, rb.Velocity.Length(), 3);

        f.Device.PressKey(KeyCode.N);
        f.Seconds(0.2f);
        // Around 2 after 0.2 s means an acceleration of about 10.
        Assert.InRange(rb.Velocity.X, 1.5f, 2.5f);
        Assert.Equal(0f, rb.Velocity.Z, 3);

        f.Seconds(1f);
        // The last push may start just under 3, so the speed can pass the limit by one step's
        // gain, 10 * Dt.
        Assert.InRange(rb.Velocity.X, 3f, 3f + (10f * VehicleFixture.Dt) + 1e-3f);
    }

    [Fact]
    public void Impulse_mode_adds_one_kick_per_press()
    {
        var f = new VehicleFixture();
        Rigidbody rb = f.FloatingBody("Car", Vector3.Zero);
        VehicleNitro nitro = rb.GameObject.AddComponent<VehicleNitro>();
        nitro.mode = VehicleNitro.Mode.Impulse;
        nitro.value = 4f;
        nitro.maxVelocity = 6f;
        f.Scene.FlushPending();

        f.Device.PressKey(KeyCode.N);
        // The key stays down for 20 frames, yet only the first may add the 4.
        f.Frames(20);
        Assert.Equal(4f, rb.Velocity.Z, 2);

        f.Device.ReleaseKey(KeyCode.N);
        f.Frames(2);
        f.Device.PressKey(KeyCode.N);
        f.Frames(2);
        // At 4 the speed is still under the limit of 6, so the second kick is added whole and ends
        // at 8.
        Assert.Equal(8f, rb.Velocity.Z, 2);

        // At or above the limit a press does nothing.
        f.Device.ReleaseKey(KeyCode.N);
        f.Frames(2);
        f.Device.PressKey(KeyCode.N);
        f.Frames(2);
        Assert.Equal(8f, rb.Velocity.Z, 2);
    }
}
