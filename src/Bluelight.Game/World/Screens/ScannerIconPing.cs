using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>Rings that spread out from the scanner lamp and fade, one after another, like a radar's ping.</summary>
public class ScannerIconPing : Behaviour
{
    public Widget?[] Rings = Array.Empty<Widget?>();

    private Image?[] _images = Array.Empty<Image?>();

    /// <summary>Diameter a ring starts and ends at, canvas units.</summary>
    public float From = 40f;

    public float To = 94f;

    /// <summary>Pings per second.</summary>
    public float Rate = 0.8f;

    public Color Colour = new(1f, 0.82f, 0.25f, 1f);

    // Real time, so the hint keeps moving while the game is paused.
    protected override void Update()
    {
        int n = Rings.Length;
        if (_images.Length != n)
        {
            _images = new Image?[n];
            for (int i = 0; i < n; i++)
            {
                _images[i] = Rings[i]?.GameObject.GetComponent<Image>();
            }
        }

        for (int i = 0; i < n; i++)
        {
            Widget? ring = Rings[i];
            if (ring == null)
            {
                continue;
            }

            double p = (Time.UnscaledTimeD * Rate) + ((double)i / n);
            float phase = (float)(p - Math.Floor(p));
            float d = From + ((To - From) * phase);
            ring.SizeDelta = new System.Numerics.Vector2(d, d);
            Image? image = _images[i];
            if (image != null)
            {
                image.OutlineColor = new Color(Colour.R, Colour.G, Colour.B, Colour.A * (1f - phase));
            }
        }
    }
}
