/*
 * Checks the pose that game code sees between physics steps, with and without interpolation. The
 * tests call Scene.Frame with 5 ms frames against a 20 ms step, so about four frames share one
 * step. Watcher samples the transform in LateUpdate for the drawn pose, and in FixedUpdate
 * compares it with the body's own position. The second test checks that writing to the transform
 * still moves an interpolated body.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics.Behavior;

public class InterpolationTests
{
    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.None)]
    public void InterpolatedTransformMovesSmoothlyBetweenSteps(RigidbodyInterpolation mode)
    {
        var f = new PhysicsFixture(0.02f);
        Rigidbody rb = f.DynamicSphere("Ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Interpolation = mode;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        var watch = rb.GameObject.AddComponent<Watcher>();
        f.Scene.FlushPending();
        // 40 frames of 5 ms make 0.2 s, or ten steps.
        for (int i = 0; i < 40; i++)
        {
            f.Scene.Frame(0.005f);
        }

        var steps = new List<float>();
        for (int i = 1; i < watch.Late.Count; i++)
        {
            steps.Add(watch.Late[i] - watch.Late[i - 1]);
        }

        // The first eight differences, two steps' worth, are left out below because interpolation
        // needs earlier poses to blend between.
        if (mode == RigidbodyInterpolation.Interpolate)
        {
            // One step behind real time, but moving every frame by the frame's share.
            Assert.All(steps.Skip(8), d => Assert.Equal(0.005f, d, 4));
            Assert.Equal(0.2f - 0.02f, watch.Late[^1], 3);
        }
        else
        {
            // Without interpolation the ball stands still in the frames between steps, then jumps
            // a whole step of 1 · 0.02 m.
            Assert.Contains(steps, d => MathF.Abs(d) < 1e-6f);
            Assert.Contains(steps, d => MathF.Abs(d - 0.02f) < 1e-4f);
        }

        // FixedUpdate always sees the physics pose.
        Assert.All(watch.FixedMismatch, m => Assert.True(m < 1e-5f));
    }

    [Fact]
    public void GameCodeCanStillTeleportAnInterpolatedBody()
    {
        var f = new PhysicsFixture(0.02f);
        Rigidbody rb = f.DynamicSphere("Ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        // Ten frames are 0.05 s, or two and a half steps, so the teleport comes while a blend is
        // under way.
        for (int i = 0; i < 10; i++)
        {
            f.Scene.Frame(0.005f);
        }

        rb.Transform.Position = new Vector3(100f, 0f, 0f);
        for (int i = 0; i < 8; i++)
        {
            f.Scene.Frame(0.005f);
        }

        // Eight frames at 1 m/s add about 0.04 m. A transform still blending from the old pose
        // would lie far below 100.
        Assert.InRange(rb.Transform.Position.X, 100f, 100.05f);
        Assert.InRange(rb.Position.X, 100f, 100.05f);
    }

    private sealed class Watcher : Behaviour
    {
        public List<float> Late { get; } = new();

        public List<float> FixedMismatch { get; } = new();

        protected override void FixedUpdate()
            => FixedMismatch.Add(Vector3.Distance(Transform.Position, GetComponent<Rigidbody>()!.Position));

        protected override void LateUpdate() => Late.Add(Transform.Position.X);
    }
}
