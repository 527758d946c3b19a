/*
 * Pins down the conventions the engine's maths has to keep: forward is +Z, right is +X, up is +Y
 * and angles are in degrees. Rotations are judged by where they send known vectors or by the angle
 * between two of them, as different numbers can describe the same rotation. Further tests cover
 * angle wrapping, rounding, parent and child transforms, and the bounds and seeding of the random
 * source.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Maths;

public class ConventionTests
{
    /// <summary>
    /// Compares by distance, since rotated vectors pick up small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardTowardsRightAndPitchPutsTheNoseDown()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(90, Vector3.UnitY)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 270, 90)]
    public void EulerRoundTripsIntoZeroTo360(float x, float y, float z)
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 360f);
        // The angles themselves may differ from the input, because several Euler triples give one
        // rotation. The test therefore rebuilds the rotation and compares that.
        Quaternion back = Rotation.Euler(e);
        Assert.True(Rotation.Angle(back, Rotation.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void RollIsAppliedBeforePitchBeforeYaw()
    {
        Quaternion q = Rotation.Euler(30, 60, 45);
        // With System.Numerics quaternions the right-hand factor acts first, so this product rolls
        // about Z, then pitches about X, then yaws about Y.
        Quaternion manual = Rotation.AngleAxis(60, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(45, Vector3.UnitZ);
        Assert.True(Rotation.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        Quaternion q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Checking local X as well rules out a mirrored result: turning 45 degrees towards +X
        // swings right towards -Z.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// From 10 to 350 the raw difference is 340, and taking off 360 leaves -20. A half turn comes
    /// out as +180 from either side: 90 to -90 is raw -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -90f, 180f)]
    public void DeltaAngleIsTheShortestWay(float a, float b, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    public void RoundSendsHalvesToEven(float v, float expected) => Assert.Equal(expected, Mathf.Round(v));

    [Fact]
    public void ChildFollowsParentThroughWorldAndLocalConversions()
    {
        var scene = new EngineScene();
        var parent = scene.CreateObject("p");
        var child = parent.CreateChild("c", new Vector3(0, 0, 2));
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        // The parent's 90 degree yaw turns the child's local (0, 0, 2) into (2, 0, 0), which is
        // added to the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));
        child.Transform.Position = new Vector3(10, 5, 0);
        // The new offset from the parent lies along the yaw axis, so the rotation leaves it as (0,
        // 5, 0).
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local position stays at 5 up, and the parent's scale of 2 doubles it in world space.
        Near(new Vector3(10, 10, 0), child.Transform.Position);
    }

    [Fact]
    public void RandomFollowsTheRangeRules()
    {
        var r = new SceneRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(3, 5);
            // The upper bound of the integer range is exclusive, so 5 must not appear; the float
            // range is allowed to reach both ends.
            Assert.InRange(n, 3, 4);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(1f, 2f), 1f, 2f);
        }

        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(3, r.Range(3, 3));
        var a = new SceneRandom(42);
        var b = new SceneRandom(42);
        // Equal seeds must give equal draws, which makes results repeatable.
        Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
