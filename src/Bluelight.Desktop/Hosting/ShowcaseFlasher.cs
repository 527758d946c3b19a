/*
 * Drives two lights and two lens materials in opposite phase from the current time; each of the
 * four references may be left null.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Desktop.Hosting;

/// <summary>Blinks a red and a blue light bar half in turn, like a siren.</summary>
public sealed class ShowcaseFlasher : Behaviour
{
    public Light? Red { get; set; }

    public Light? Blue { get; set; }

    public Material? RedLens { get; set; }

    public Material? BlueLens { get; set; }

    protected override void Update()
    {
        // Parity of the quarter-second count picks the side: at 0.3 s, (int)1.2 = 1 is odd, so
        // blue is lit.
        bool redOn = ((int)(Time.Time * 4f) & 1) == 0;
        if (Red != null)
        {
            Red.Enabled = redOn;
        }

        if (Blue != null)
        {
            Blue.Enabled = !redOn;
        }

        if (RedLens != null)
        {
            RedLens.EmissionIntensity = redOn ? 2.5f : 0.1f;
        }

        if (BlueLens != null)
        {
            BlueLens.EmissionIntensity = redOn ? 0.1f : 2.5f;
        }
    }
}
