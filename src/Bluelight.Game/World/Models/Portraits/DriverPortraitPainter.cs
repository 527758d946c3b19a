/*
 * Turns one set of face traits into two pictures by layering shapes on a PixelCanvas, where later
 * shapes cover earlier ones, so the order of calls is the depth order. Portrait and MugShot each
 * make a texture, paint a backdrop, hand the figure to Face and call Apply once the pixels are
 * done. Face takes its sizes from the frame side s, which lets one routine serve frames of 128 and
 * 160 pixels. It calls HairBehind before the body and HairFront after the head; HairFront borrows
 * the canvas's ClipBottom and lifts it again before returning.
 */
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models.Portraits;

/// <summary>
/// Paints a driver's face from a <see cref="DriverAppearance"/>: hair behind, shoulders with a collar, neck, ears,
/// head, beard, hair in front, eyes, brows, nose, mouth and glasses. The portrait has a soft studio background;
/// the mug shot puts the same face against a height board above a name plate.
/// </summary>
public static class DriverPortraitPainter
{
    public const int PortraitSize = 128;
    public const int MugWidth = 160;
    /// <summary>
    /// Taller than MugWidth by 40: the square face frame of 160 starts 10 rows down and ends at row
    /// 170, and the name plate covers rows 154 to 192.
    /// </summary>
    public const int MugHeight = 200;

    public static Texture Portrait(DriverAppearance a, string name = "Portrait")
    {
        var t = new Texture(PortraitSize, PortraitSize, name);
        var c = new PixelCanvas(t);
        c.Gradient(new Color32(70, 92, 126), new Color32(28, 38, 58));
        // A pale glow at 35% behind the head. It has to follow Gradient, which overwrites the
        // whole canvas, and precede Face, so the figure hides its middle.
        c.Ellipse(PortraitSize * 0.5f, PortraitSize * 0.42f, PortraitSize * 0.42f, PortraitSize * 0.36f, new Color32(110, 136, 170), 0.35f);
        Face(c, a, 0f, 0f, PortraitSize);
        t.Apply();
        return t;
    }

    public static Texture MugShot(DriverAppearance a, string name = "MugShot")
    {
        var t = new Texture(MugWidth, MugHeight, name);
        var c = new PixelCanvas(t);
        c.Gradient(new Color32(206, 208, 204), new Color32(176, 178, 174));

        // Height board: a line every 10 px, heavier every 50, with ticks at the left edge.
        for (int y = 8; y < MugHeight - 40; y += 10)
        {
            // y runs 8, 18 and so on up to 158, so the remainder is zero at 8, 58, 108 and 158;
            // those rows get the heavy line and the long tick.
            bool major = (y - 8) % 50 == 0;
            c.Rect(0f, y, MugWidth, y + (major ? 2f : 1f), new Color32(60, 62, 66), major ? 0.75f : 0.35f);
            c.Rect(4f, y - 1f, major ? 26f : 14f, y + 2f, new Color32(40, 42, 46), 0.8f);
        }

        // Painted between board and plate: the body hides the height lines, and the plate then
        // hides part of the shirt.
        Face(c, a, 0f, 10f, MugWidth);

        // Name plate held across the chest: dark board, a white rule and blocks standing in for the lettering.
        float py = MugHeight - 46f;
        c.Rect(22f, py, MugWidth - 22f, py + 38f, new Color32(18, 18, 20));
        c.Rect(26f, py + 4f, MugWidth - 26f, py + 5.5f, new Color32(230, 230, 226), 0.9f);
        for (int i = 0; i < 7; i++)
        {
            // Blocks 9 wide on a pitch of 14 leave gaps of 5; the last one runs from 116 to 125,
            // inside the plate's right edge at 138.
            float x = 32f + (i * 14f);
            c.Rect(x, py + 11f, x + 9f, py + 21f, new Color32(230, 230, 226), 0.85f);
        }

        c.Rect(32f, py + 26f, MugWidth - 52f, py + 30f, new Color32(200, 200, 196), 0.6f);
        t.Apply();
        return t;
    }

    /// <summary>The face in a square frame of side <paramref name="s"/> whose top left is (<paramref name="ox"/>, <paramref name="oy"/>).</summary>
    private static void Face(PixelCanvas c, DriverAppearance a, float ox, float oy, float s)
    {
        float cx = ox + (s * 0.5f), cy = oy + (s * 0.44f);
        // Half width and half height of the head in pixels. At s = 128, a FaceWidth of 0.3 gives
        // rx = 28.4 and a FaceLength of 0.37 gives ry = 34.1. Hair, ears, nose and mouth are
        // placed in fractions of these, so they follow the face's shape.
        float rx = a.FaceWidth * s * 0.74f, ry = a.FaceLength * s * 0.72f;
        Color32 skin = a.Skin;
        Color32 shade = skin.Shade(0.82f);
        Color32 hair = a.HairColour;

        HairBehind(c, a, cx, cy, rx, ry, s);

        // Shoulders and collar.
        float neckTop = cy + (ry * 0.6f), chest = oy + (s * 0.86f);
        // The neck runs down to 0.91 s while the shirt's top is at 0.81 s, so the two overlap
        // without a gap. The triangle below then opens a skin-toned V in the shirt.
        c.Rect(cx - (rx * 0.42f), neckTop, cx + (rx * 0.42f), chest + (s * 0.05f), shade);
        c.Ellipse(cx, oy + (s * 1.1f), s * 0.47f, s * 0.29f, a.Shirt);
        c.Triangle(cx - (rx * 0.42f), oy + (s * 0.8f), cx + (rx * 0.42f), oy + (s * 0.8f), cx, oy + (s * 0.93f), shade);
        // The collar must stand out from the shirt: a pale one such as (230, 230, 226) sums to 686
        // and gets the 0.85 factor, a dark one such as (40, 70, 130) sums to 240 and gets 1.35.
        Color32 collar = a.Shirt.Shade(a.Shirt.R + a.Shirt.G + a.Shirt.B > 500 ? 0.85f : 1.35f);
        c.Line(cx - (rx * 0.5f), oy + (s * 0.81f), cx - (rx * 0.05f), oy + (s * 0.94f), s * 0.035f, collar);
        c.Line(cx + (rx * 0.5f), oy + (s * 0.81f), cx + (rx * 0.05f), oy + (s * 0.94f), s * 0.035f, collar);

        // Ears, head, a tapered jaw.
        float eyeY = cy - (ry * 0.08f);
        c.Ellipse(cx - rx, eyeY + (ry * 0.12f), rx * 0.16f, ry * 0.2f, shade);
        c.Ellipse(cx + rx, eyeY + (ry * 0.12f), rx * 0.16f, ry * 0.2f, shade);
        c.Ellipse(cx, cy, rx, ry * 0.92f, skin);
        // Narrower and set lower than the head ellipse: its bottom lands at cy + ry (0.14 + 0.86)
        // against 0.92 ry above, which draws out the chin.
        c.Ellipse(cx, cy + (ry * 0.14f), rx * 0.84f, ry * 0.86f, skin);
        c.Ellipse(cx + (rx * 0.55f), cy + (ry * 0.1f), rx * 0.35f, ry * 0.6f, shade, 0.25f);

        if (a.Beard)
        {
            // Hair colour from 0.04 to 1.0 ry below the centre, then a skin ellipse from 0 to 0.6
            // ry cuts out the middle. What stays is a rim along the jaw, and the mouth at 0.56 ry
            // falls inside the cut-out.
            c.Ellipse(cx, cy + (ry * 0.52f), rx * 0.78f, ry * 0.48f, hair, 0.92f);
            c.Ellipse(cx, cy + (ry * 0.3f), rx * 0.62f, ry * 0.3f, skin);
        }

        // Has to come before the eyes and brows, or a low fringe would cover them.
        HairFront(c, a, cx, cy, rx, ry, s);

        // Eyes with lids and a catch light.
        float ex = a.EyeSpacing * s;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = cx + (side * ex);
            c.Ellipse(x, eyeY, s * 0.042f, s * 0.022f, new Color32(244, 244, 240));
            c.Ellipse(x, eyeY + 0.3f, s * 0.019f, s * 0.019f, a.EyeColour);
            c.Ellipse(x, eyeY + 0.3f, s * 0.009f, s * 0.009f, new Color32(12, 12, 14));
            // The offset is not multiplied by side, so both eyes catch the light on the same side.
            c.Ellipse(x + (s * 0.008f), eyeY - (s * 0.007f), s * 0.005f, s * 0.005f, Color32.White, 0.9f);
            c.Line(x - (s * 0.043f), eyeY - (s * 0.012f), x + (s * 0.043f), eyeY - (s * 0.014f), s * 0.012f, skin.Shade(0.55f), 0.9f);

            // Brows: heavier and straighter on men.
            float by = eyeY - (s * 0.055f);
            float lift = a.IsMan ? s * 0.004f : s * 0.012f;
            // The inner end sits lift below by and the outer end lift above it, as y grows
            // downwards. At s = 128 the rise is about 1 pixel for a man and 3 for a woman.
            c.Line(x - (side * s * 0.045f), by + lift, x + (side * s * 0.04f), by - lift, s * (0.012f + (0.014f * a.BrowWeight)), hair.Shade(0.8f));
        }

        // Nose: a shaded ridge and the nostrils.
        float noseY = cy + (ry * 0.28f);
        c.Line(cx + (s * 0.008f), eyeY + (s * 0.02f), cx + (s * 0.014f), noseY - (s * 0.01f), s * 0.012f, shade, 0.7f);
        c.Ellipse(cx, noseY, a.NoseWidth * s * 0.5f, s * 0.02f, shade, 0.85f);
        c.Ellipse(cx - (a.NoseWidth * s * 0.28f), noseY + (s * 0.004f), s * 0.008f, s * 0.006f, skin.Shade(0.5f));
        c.Ellipse(cx + (a.NoseWidth * s * 0.28f), noseY + (s * 0.004f), s * 0.008f, s * 0.006f, skin.Shade(0.5f));

        // Mouth: lips, their parting line.
        float mouthY = cy + (ry * 0.56f);
        // Mixed from the skin tone, so lips suit each complexion; the weight sets how far they
        // move towards red.
        Color32 lip = Color32.Lerp(skin, a.IsMan ? new Color32(150, 70, 66) : new Color32(186, 48, 66), a.IsMan ? 0.45f : 0.7f);
        float mw = a.MouthWidth * s * 0.5f;
        c.Ellipse(cx, mouthY, mw, s * 0.019f, lip);
        c.Line(cx - mw, mouthY, cx + mw, mouthY, s * 0.009f, lip.Shade(0.5f));
        if (!a.IsMan)
        {
            c.Ellipse(cx - (rx * 0.55f), cy + (ry * 0.3f), rx * 0.2f, ry * 0.1f, new Color32(220, 110, 110), 0.18f);
            c.Ellipse(cx + (rx * 0.55f), cy + (ry * 0.3f), rx * 0.2f, ry * 0.1f, new Color32(220, 110, 110), 0.18f);
        }

        if (a.Glasses)
        {
            var frame = new Color32(26, 26, 30);
            for (int side = -1; side <= 1; side += 2)
            {
                float x = cx + (side * ex);
                float w = s * 0.06f, h = s * 0.042f;
                c.Line(x - w, eyeY - h, x + w, eyeY - h, s * 0.012f, frame);
                c.Line(x - w, eyeY + h, x + w, eyeY + h, s * 0.012f, frame);
                c.Line(x - w, eyeY - h, x - w, eyeY + h, s * 0.012f, frame);
                c.Line(x + w, eyeY - h, x + w, eyeY + h, s * 0.012f, frame);
                // Side arm from the outer rim to the edge of the head, where the ears are.
                c.Line(x + (side * w), eyeY - (h * 0.6f), cx + (side * rx), eyeY - (h * 0.8f), s * 0.01f, frame);
            }

            // Bridge between the inner rims: ex less the rim's half width of 0.06 s. Keep
            // EyeSpacing above 0.06, or the two ends swap sides.
            c.Line(cx - (ex - (s * 0.06f)), eyeY - (s * 0.02f), cx + (ex - (s * 0.06f)), eyeY - (s * 0.02f), s * 0.01f, frame);
        }
    }

    private static void HairBehind(PixelCanvas c, DriverAppearance a, float cx, float cy, float rx, float ry, float s)
    {
        Color32 h = a.HairColour.Shade(0.85f);
        // Styles without a case here add nothing behind the head; a man's Curly is among them and
        // gets only its front curls.
        switch (a.Hair)
        {
            case HairStyle.Long:
                c.Ellipse(cx, cy + (ry * 0.1f), rx * 1.28f, ry * 1.12f, h);
                c.Rect(cx - (rx * 1.25f), cy, cx + (rx * 1.25f), cy + (ry * 1.45f), h);
                break;
            case HairStyle.Bob:
                c.Ellipse(cx, cy + (ry * 0.05f), rx * 1.25f, ry * 1.05f, h);
                c.Rect(cx - (rx * 1.22f), cy, cx + (rx * 1.22f), cy + (ry * 0.72f), h);
                break;
            case HairStyle.Ponytail:
                c.Ellipse(cx + (rx * 1.05f), cy + (ry * 0.6f), rx * 0.28f, ry * 0.62f, h);
                break;
            case HairStyle.Curly when !a.IsMan:
                c.Ellipse(cx, cy + (ry * 0.2f), rx * 1.4f, ry * 1.15f, h);
                break;
        }
    }

    private static void HairFront(PixelCanvas c, DriverAppearance a, float cx, float cy, float rx, float ry, float s)
    {
        Color32 h = a.HairColour;
        float brow = cy - (ry * 0.42f);
        float top = cy - (ry * 0.92f);
        switch (a.Hair)
        {
            case HairStyle.Shaved:
                // Blend skips rows from brow down, so the ellipse becomes a cap with a straight
                // hairline. At 45% the scalp shows through as stubble.
                c.ClipBottom = brow;
                c.Ellipse(cx, cy - (ry * 0.05f), rx * 1.02f, ry * 0.97f, h, 0.45f);
                break;
            case HairStyle.Short:
                c.ClipBottom = brow;
                c.Ellipse(cx, cy - (ry * 0.08f), rx * 1.06f, ry * 0.98f, h);
                // The clip moves down first, otherwise the sideburns, which reach below the brow,
                // would be cut away.
                c.ClipBottom = cy - (ry * 0.05f);
                c.Rect(cx - (rx * 1.03f), brow - 2f, cx - (rx * 0.9f), cy - (ry * 0.05f), h);
                c.Rect(cx + (rx * 0.9f), brow - 2f, cx + (rx * 1.03f), cy - (ry * 0.05f), h);
                break;
            case HairStyle.SidePart:
                c.ClipBottom = brow + (ry * 0.06f);
                c.Ellipse(cx, cy - (ry * 0.1f), rx * 1.08f, ry * 1.0f, h);
                // Clip lifted so the swept fringe, set off to the right, keeps its rounded lower
                // edge.
                c.ClipBottom = float.MaxValue;
                c.Ellipse(cx + (rx * 0.25f), brow - (ry * 0.05f), rx * 0.8f, ry * 0.22f, h);
                c.Line(cx - (rx * 0.35f), top + (ry * 0.05f), cx - (rx * 0.45f), brow - (ry * 0.08f), s * 0.01f, h.Shade(0.6f));
                break;
            case HairStyle.Curly:
                c.ClipBottom = brow + (ry * 0.05f);
                for (int i = 0; i < 11; i++)
                {
                    // Eleven curls along an arc from 9 to 171 degrees, left to right; i = 5 gives
                    // 90 degrees, the crown. The ellipse after the loop fills the space inside the
                    // arc.
                    float ang = MathF.PI * (0.05f + (0.9f * i / 10f));
                    float x = cx - (MathF.Cos(ang) * rx * 0.95f), y = cy - (MathF.Sin(ang) * ry * 0.9f);
                    c.Ellipse(x, y, rx * 0.3f, rx * 0.3f, i % 2 == 0 ? h : h.Shade(0.85f));
                }

                c.Ellipse(cx, cy - (ry * 0.6f), rx * 0.9f, ry * 0.4f, h);
                break;
            case HairStyle.Bob:
            case HairStyle.Long:
                c.ClipBottom = brow + (ry * 0.1f);
                c.Ellipse(cx, cy - (ry * 0.1f), rx * 1.12f, ry * 1.0f, h);
                c.ClipBottom = float.MaxValue;
                c.Ellipse(cx - (rx * 0.3f), brow, rx * 0.75f, ry * 0.2f, h);
                // Side strands overlap the edge of the face and, being painted after the shirt,
                // fall in front of it.
                c.Rect(cx - (rx * 1.12f), brow, cx - (rx * 0.88f), cy + (ry * (a.Hair == HairStyle.Long ? 1.1f : 0.7f)), h);
                c.Rect(cx + (rx * 0.88f), brow, cx + (rx * 1.12f), cy + (ry * (a.Hair == HairStyle.Long ? 1.1f : 0.7f)), h);
                break;
            case HairStyle.Ponytail:
            case HairStyle.Bun:
                c.ClipBottom = brow;
                c.Ellipse(cx, cy - (ry * 0.08f), rx * 1.06f, ry * 0.98f, h);
                // The ponytail's tie reaches 0.27 ry above the centre, lower than the hairline at
                // 0.42 ry, so the cap's clip would cut it.
                c.ClipBottom = float.MaxValue;
                if (a.Hair == HairStyle.Bun)
                {
                    c.Ellipse(cx, top - (ry * 0.12f), rx * 0.42f, ry * 0.3f, h);
                }
                else
                {
                    c.Ellipse(cx + (rx * 0.9f), cy - (ry * 0.45f), rx * 0.22f, ry * 0.18f, h.Shade(0.7f));
                }

                break;
        }

        // The canvas keeps ClipBottom between calls; left set, it would cut off the eyes, nose and
        // mouth painted next.
        c.ClipBottom = float.MaxValue;
    }
}
