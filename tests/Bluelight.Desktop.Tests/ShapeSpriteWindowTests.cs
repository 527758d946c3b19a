namespace Bluelight.Desktop.Tests;

/// <summary>
/// The interface draws a rounded shape from a picture of it once it has looked the same for a while: the picture
/// must land on the pixels the shape itself covered, the right way up.
/// </summary>
[Collection("Game window")]
public class ShapeSpriteWindowTests
{
    [DisplayFact]
    public void AStillButtonLooksTheSameDrawnAsShapesAndFromItsPicture()
    {
        // The first start shows the consent dialog: still, with two rounded, shaded buttons. Early on (a few frames)
        // they are drawn as shapes; a few seconds in, from their pictures.
        string dir = HostProcess.TempDir();
        string script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, "0.3 shot early.png\n3.0 shot late.png\n3.1 quit\n");
        HostProcess.Result r = HostProcess.Run(new[] { "--script", script, "--fixed-dt", "0.05", "--frames", "1000", "--data-dir", dir, "--seed", "1" });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        PngImage early = PngImage.Load(Path.Combine(dir, "early.png"));
        PngImage late = PngImage.Load(Path.Combine(dir, "late.png"));

        // The buttons' row, soft edges and outlines included (the world behind the dialog stirs by a shade or two).
        int worst = 0;
        for (int y = 450; y < 545; y++)
        {
            for (int x = 340; x < 940; x++)
            {
                (byte R, byte G, byte B) a = early[x, y], b = late[x, y];
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        }

        Assert.InRange(worst, 0, 4);
    }
}
