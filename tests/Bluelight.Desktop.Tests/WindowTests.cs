using System.Numerics;
using Bluelight.Engine.Rendering;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Desktop.Tests;

/// <summary>The real window under a display: boots, draws and saves what it drew. Window tests share one collection: one game window at a time on the display.</summary>
[Collection("Game window")]
public class WindowTests
{
    [DisplayFact]
    public void TheGameBootsDrawsAndSavesTheLastFrame()
    {
        string dir = HostProcess.TempDir();
        string shot = Path.Combine(dir, "shots", "last.png");
        HostProcess.Result r = HostProcess.Run(new[] { "--frames", "30", "--screenshot", shot, "--data-dir", dir, "--seed", "1", "--fixed-dt", "0.0166667" });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot\n" + r.Stdout + r.Stderr);
        PngImage png = PngImage.Load(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 30, "the picture is (nearly) one flat colour");
        Assert.True(File.Exists(Path.Combine(dir, "bluelight.log")));
    }

    [DisplayFact]
    public void TheWindowSizeOptionSizesTheWindowAndTheScreenshot()
    {
        string dir = HostProcess.TempDir();
        HostProcess.Result r = HostProcess.Run(new[] { "--frames", "5", "--width", "800", "--height", "450", "--screenshot", "small.png", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        // A relative screenshot name lands in the data folder.
        PngImage png = PngImage.Load(Path.Combine(dir, "small.png"));
        Assert.Equal(800, png.Width);
        Assert.Equal(450, png.Height);
    }

    [DisplayFact]
    public void AnInputScriptTakesItsScreenshotsAndEndsTheRun()
    {
        string dir = HostProcess.TempDir();
        string script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, "# a short run\n0.2 shot scripted.png\n0.3 quit\n");
        HostProcess.Result r = HostProcess.Run(new[] { "--script", script, "--fixed-dt", "0.05", "--frames", "1000", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.True(File.Exists(Path.Combine(dir, "scripted.png")), r.Stdout + r.Stderr);

        // The quit ended the run long before the frame limit.
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"Frame times over (\d+) frames");
        Assert.True(m.Success, r.Stdout);
        Assert.InRange(int.Parse(m.Groups[1].Value), 1, 20);
    }

    [DisplayFact]
    public void TheWorldIsDrawnWhereTheEngineCameraProjectsIt()
    {
        // The test scene's red sphere sits at (-10, 2, 10) under a camera orbiting the origin. If the renderer's
        // conversion to the drawing library's space were mirrored or transposed, the sphere would appear elsewhere.
        string dir = HostProcess.TempDir();
        string shot = Path.Combine(dir, "showcase.png");
        const int Frames = 30;
        const float Dt = 1f / 60f;
        HostProcess.Result r = HostProcess.Run(new[] { "--showcase", "--frames", Frames.ToString(), "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", dir, "--seed", "3" });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        PngImage png = PngImage.Load(shot);

        var scene = new EngineScene();
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.SetPixelSize(png.Width, png.Height);
        float a = (200f + (Frames * Dt * 6f)) * MathF.PI / 180f;
        cam.Transform.Position = new Vector3(MathF.Sin(a) * 16f, 5f, MathF.Cos(a) * 16f);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        Vector3 p = cam.WorldToScreenPoint(new Vector3(-10, 2, 10));
        Assert.InRange(p.X, 100, png.Width - 100);

        (byte R, byte G, byte B) at = png[(int)p.X, (int)p.Y];
        (byte R, byte G, byte B) mirrored = png[png.Width - 1 - (int)p.X, (int)p.Y];
        Assert.True(at.R > at.G + 50 && at.R > at.B + 50, $"expected the red sphere at {p.X:0},{p.Y:0}, found {at}");
        Assert.False(mirrored.R > mirrored.G + 50 && mirrored.R > mirrored.B + 50, "the sphere also shows mirrored");

        // Between the buildings the top of the picture shows blue sky, not the clear colour of an empty frame.
        int skyPixels = 0;
        for (int x = 0; x < png.Width; x++)
        {
            (byte R, byte G, byte B) c = png[x, 2];
            skyPixels += c.B > c.R + 30 ? 1 : 0;
        }

        Assert.True(skyPixels > 10, "no sky in the top row");
    }
}
