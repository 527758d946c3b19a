using System.Numerics;

namespace Bluelight.Engine.UI;

/// <summary>
/// How the 1280×720 reference canvas maps onto a window: one uniform scale, min(w/1280, h/720), so the
/// reference layout always fits; the canvas then extends (at least 1280 wide and 720 tall) to the
/// window's real aspect, and anchors stretch into the extra room instead of leaving bars.
/// Canvas units have their origin bottom-left with y up; window pixels have it top-left with y down.
/// </summary>
public static class CanvasScaling
{
    public const float ReferenceWidth = 1280f;

    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float ScaleFor(int windowWidth, int windowHeight)
        => Math.Max(1e-4f, Math.Min(Math.Max(1, windowWidth) / ReferenceWidth, Math.Max(1, windowHeight) / ReferenceHeight));

    /// <summary>The canvas size in canvas units for this window.</summary>
    public static Vector2 CanvasSize(int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(Math.Max(1, windowWidth) / s, Math.Max(1, windowHeight) / s);
    }

    public static Vector2 PixelsToCanvas(Vector2 pixels, int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(pixels.X / s, (Math.Max(1, windowHeight) - pixels.Y) / s);
    }

    public static Vector2 CanvasToPixels(Vector2 canvas, int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(canvas.X * s, Math.Max(1, windowHeight) - (canvas.Y * s));
    }
}
