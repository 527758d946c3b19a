/*
 * Checks how a camera maps world points to pixels and back. The tests get their camera from
 * MakeCamera, which builds a new scene on each call, so no state passes between them. A screen
 * point holds pixels in X and Y and the depth in front of the camera in Z, and the ray tests tie
 * ScreenPointToRay to that same mapping.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        // The angles are in degrees, and the 1280 by 720 picture puts the view axis at pixel (640,
        // 360), which the tests rely on.
        var scene = new EngineScene();
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = fov;
        cam.SetPixelSize(1280, 720);
        return cam;
    }

    [Fact]
    public void ScreenAxesFollowTheWorld()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(360f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);   // +x is right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360f);   // +y is up (pixels grow down)
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f);    // behind

        // The top edge of the picture is half the field of view above the axis.
        float top = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // With a 60 degree view, half is 30, so at depth 10 the edge is 10 × tan 30° ≈ 5.77 up and
        // lands on pixel row 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
    }

    [Fact]
    public void YawingRightLooksAlongPlusX()
    {
        // A yaw of 90 degrees turns the view from +z to +x, so a point at x = 25 is centred at
        // depth 25.
        Camera cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        Vector3 p = cam.WorldToScreenPoint(new Vector3(25, 0, 0));
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(25f, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(15f, 200f, -5f, 45f)]
    [InlineData(-30f, 45f, 10f, 90f)]
    public void ScreenAndWorldRoundTrip(float pitch, float yaw, float roll, float fov)
    {
        Camera cam = MakeCamera(new Vector3(12, 30, -40), new Vector3(pitch, yaw, roll), fov);
        var points = new[] { new Vector3(0, 0, 1), new Vector3(100, 700, 50), new Vector3(1279, 1, 400), new Vector3(640, 360, 2.5f) };
        foreach (Vector3 s in points)
        {
            Vector3 world = cam.ScreenToWorldPoint(s);
            Vector3 back = cam.WorldToScreenPoint(world);
            Assert.Equal(s.X, back.X, 1);
            Assert.Equal(s.Y, back.Y, 1);
            Assert.Equal(s.Z, back.Z, 2);

            // The ray through the pixel passes through that world point.
            Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            Vector3 toPoint = world - ray.Origin;
            // Projecting onto the ray gives the parameter of its closest point to the world point.
            // The allowed miss grows with depth, from 0.01 at depth 1 to 4 at depth 400.
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-2f * MathF.Max(1f, s.Z));
        }
    }

    [Fact]
    public void RayStartsOnTheNearPlane()
    {
        Camera cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(10, 20, 0));
        // The near plane moves after the camera is set up, so the ray must start from the current
        // value.
        cam.NearClipPlane = 0.5f;
        Ray r = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(0.5f, cam.WorldToCameraSpace(r.Origin).Z, 4);
        Assert.True(Vector3.Dot(r.Direction, cam.Transform.Forward) > 0.9999f);
    }
}
