/*
 * Builds the rating screen and stores its parts in the RatingPopupManager, then leaves the screen
 * hidden. Each of the five buttons gets a dark star with a lit one over it, and only the lit
 * objects are handed over, so the rating shows by switching them. All the stars share one texture,
 * drawn in code by StarTexture on first use and kept in a static field. Inside is the
 * point-in-polygon test that StarTexture uses to work out each pixel's coverage.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using Bluelight.Game.Services.Rating;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.World.Screens;

/// <summary>The five-star rating screen: a star button each, the caption under them, submit and later.</summary>
public static class RatingScreen
{
    private static readonly Color StarLit = new(1f, 0.8f, 0.15f);
    private static readonly Color StarDark = new(0.22f, 0.26f, 0.36f);

    public static void Build(GameObject root, RatingPopupManager rating)
    {
        GameObject screen = UiKit.Screen(root, "RateScreen");
        UiKit.Shade(screen, "Shade", UiKit.Dim);
        var centre = new Vector2(0.5f, 0.5f);
        Image panel = UiKit.Panel(screen, "Panel", centre, Vector2.Zero, new Vector2(720f, 400f), centre);
        GameObject p = panel.GameObject;
        var top = new Vector2(0.5f, 1f);
        UiKit.Rule(p, "Accent", top, new Vector2(0f, -18f), new Vector2(90f, 5f), UiKit.PoliceBlue);
        UiKit.Label(p, "Title", "RATE OUR GAME!", 32f, top, new Vector2(0f, -34f), new Vector2(660f, 48f), TextAnchor.MiddleCenter, bold: true);

        // Star i is centred on the third: (i - 2) * 112 gives -224, -112, 0, 112 and 224, and a
        // width of 96 leaves gaps of 16.
        for (int i = 0; i < 5; i++)
        {
            // The object name carries the star's number, which the button hands to the rating.
            var position = new Vector2((i - 2) * 112f, -140f);
            ButtonHandler star = UiKit.Button(p, RateStar, string.Empty, top, position, new Vector2(96f, 96f), ButtonStyle.Normal, objectName: "RateStar_" + (i + 1));
            Star(star.GameObject, "Dark", StarDark);
            GameObject lit = Star(star.GameObject, "Lit", StarLit).GameObject;
            // The index is one less than the star's number, and StarImages must already have room
            // for five entries. The lit star is left active here, so the rating has to set the
            // starting state.
            rating.StarImages[i] = lit;
        }

        rating.ratingLabel = UiKit.Label(p, "Caption", string.Empty, 24f, top, new Vector2(0f, -262f), new Vector2(660f, 40f), TextAnchor.MiddleCenter, bold: true);
        var bottom = new Vector2(0.5f, 0f);
        UiKit.Button(p, SubmitRate, "SUBMIT", bottom, new Vector2(-135f, 30f), new Vector2(240f, 62f), ButtonStyle.Primary);
        UiKit.Button(p, RateLater, "LATER", bottom, new Vector2(135f, 30f), new Vector2(240f, 62f));
        rating.RateScreen = screen;
        screen.SetActive(false);
    }

    // A star picture, dark behind and lit in front; the lit one is what the rating switches.
    private static Image Star(GameObject button, string name, Color color)
    {
        Widget w = UiKit.Box(button, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
        Image star = w.GameObject.AddComponent<Image>();
        star.Texture = StarTexture();
        star.Color = color;
        // The pictures lie on top of the button, so they must not catch the pointer themselves.
        star.RaycastTarget = false;
        return star;
    }

    /// <summary>
    /// Drawing takes 96 * 96 * 16 = 147,456 polygon tests, so it is done once and the result
    /// reused. Since the stars share this texture, changing its pixels would change them all; tint
    /// the image instead.
    /// </summary>
    private static Texture? s_star;

    // White five-pointed star with soft edges (4 × 4 samples a pixel); the image's colour tints it.
    private static Texture StarTexture()
    {
        if (s_star != null)
        {
            return s_star;
        }

        const int size = 96;
        var t = new Texture(size, size, "Rating Star");
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips at radius 0.48 and odd ones are notches at 0.2, 36 degrees
            // apart, starting at 90 degrees. The sine is subtracted, so y grows downwards: point 0
            // is at (0.5, 0.05) and the lowest tips are near 0.92. The centre at 0.53 roughly
            // evens out the space above and below.
            float radius = i % 2 == 0 ? 0.48f : 0.2f;
            float a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i] = new Vector2(0.5f + (radius * MathF.Cos(a)), 0.53f - (radius * MathF.Sin(a)));
        }

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel in each
                        // direction; dividing by size brings them into the 0 to 1 range of the
                        // points.
                        var p = new Vector2((x + ((sx + 0.5f) / 4f)) / size, (y + ((sy + 0.5f) / 4f)) / size);
                        inside += Inside(points, p) ? 1 : 0;
                    }
                }

                // Alpha is the share of samples inside, in whole numbers: 0 gives 0, 8 gives 127
                // and 16 gives 255. The multiplication must come first, or all partial coverage
                // would round down to 0.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(inside * 255 / 16)));
            }
        }

        t.Apply();
        s_star = t;
        return t;
    }

    /// <summary>
    /// Counts the edges that a line going right from p crosses; an odd count means inside. j trails
    /// i and starts at the last point, so the closing edge is tested too. For (0.5, 0.5), one star
    /// edge crosses that height on the right and one on the left; only the right one flips the
    /// result, so the point is inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The first test passes only if the edge's ends lie on different sides of p's height.
            // That also skips level edges, so the division after it never has a zero divisor; keep
            // this order.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
