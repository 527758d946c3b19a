using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>The red and blue halves of a light bar flashing in turn, on real time so it flashes while paused.</summary>
public class LightBarBlink : Behaviour
{
    public Image? Red;

    public Image? Blue;

    /// <summary>Flashes per second of each half.</summary>
    public float Rate = 2.2f;

    protected override void Update()
    {
        double phase = Time.UnscaledTimeD * Rate;
        bool redOn = phase - Math.Floor(phase) < 0.5;
        SetAlpha(Red, redOn ? 1f : 0.28f);
        SetAlpha(Blue, redOn ? 0.28f : 1f);
    }

    private static void SetAlpha(Image? image, float a)
    {
        if (image != null)
        {
            Color c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, a);
        }
    }
}
