/*
 * Walks the UI system's list of graphics once a frame and turns each image, text and slider into
 * textured or soft-edged quads in raylib's batch. Draw first stamps the new frame number on the
 * font faces, lets the UI lay itself out (with this object as its text measurer), then dispatches
 * by graphic type, flushes the batch and only then trims the caches. Measuring and drawing text
 * both go through Advance, which keeps layout widths and pen movement equal. The fonts, textures,
 * painted pictures and shape sprites are held here and released together by Unload.
 */
using Bluelight.Desktop.Rendering;
using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.UI;
using Raylib_cs;
using EngineColor = Bluelight.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Bluelight.Engine.UI.Image;

namespace Bluelight.Desktop.Interface;

/// <summary>
/// Draws the interface with raylib on top of the 3D view, crisp at any window size: text uses a font atlas
/// per exact pixel size (loaded on first use), shapes are drawn as soft-edged quads. Also the text measurer
/// for layout, so what is measured is what is drawn. Nothing is allocated per frame once the atlases exist.
/// </summary>
public sealed class UiRenderer : ITextMeasurer
{
    /// <summary>
    /// Sideways shift per pixel of height above the baseline: a point 10 pixels above it moves 2
    /// pixels right.
    /// </summary>
    private const float ItalicShear = 0.2f;

    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly UiShapes _shapes = new();
    private readonly UiShapeSprites _sprites = new();
    private readonly UiTextureCache _textures = new();
    private readonly GpuRenderTextures _painted = new();
    /// <summary>
    /// Goes up by one per Draw. The caches store it as the time of last use, so their trimming
    /// depends on it moving forward.
    /// </summary>
    private int _frame;

    private UiRenderer(byte[]? regular, byte[]? bold)
    {
        _regular = new FontFace(regular);
        // Without a bold file the bold face is built from the regular bytes, yet still keeps its
        // own atlases. With both missing, each face falls back to raylib's font.
        _bold = new FontFace(bold ?? regular);
    }

    /// <summary>Font atlases currently held (both faces).</summary>
    public int AtlasCount => _regular.Count + _bold.Count;

    /// <summary>Reads the interface fonts from <c>assetsDir/fonts/</c>; missing files fall back to raylib's built-in font.</summary>
    public static UiRenderer Load(string assetsDir, DebugLog? log = null)
    {
        byte[]? regular = ReadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"), log);
        byte[]? bold = ReadFont(Path.Combine(assetsDir, "fonts", "DejaVuSans-Bold.ttf"), log);
        return new UiRenderer(regular, bold);
    }

    /// <summary>Lays the interface out for the window and draws it. Call inside BeginDrawing, after the 3D view.</summary>
    public void Draw(UISystem ui, int windowWidth, int windowHeight)
    {
        // Must happen before Layout, so that line breaks and widths come from the same atlases the
        // text is drawn with.
        if (!ReferenceEquals(ui.TextMeasurer, this))
        {
            ui.TextMeasurer = this;
        }

        _frame++;
        // Set before Layout, because measuring already fetches atlases and stamps them with this
        // number; Trim later spares those stamped in this frame or the one before.
        _regular.Frame = _frame;
        _bold.Frame = _frame;
        ui.Layout(windowWidth, windowHeight);

        // A picture the game shows soon is painted while nothing else needs the frame, one a frame.
        IReadOnlyList<Bluelight.Engine.Rendering.RenderTexture> ahead = ui.PicturesToPaint;
        if (ahead.Count > 0)
        {
            // The returned texture is not needed here; the call is made for the painting, and the
            // UI is then told that the first waiting picture is done.
            _painted.Get(ahead[0], _frame);
            ui.PaintedAhead();
        }

        // No flush here: what the batch holds is 2D (the 3D pass flushes itself when it ends), drawn alike with
        // culling and depth off. On the reduced-resolution tier it holds the stretched 3D view, and flushing that
        // waits for the software rasteriser to finish the view; flushed with the interface at the end, the
        // interface is built while the view is still being filled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _shapes.Begin();
        // Also renews the sprites' allowance of one newly painted shape per frame.
        _sprites.Begin(_frame);
        IReadOnlyList<Graphic> graphics = ui.Graphics;
        // List order is paint order: with the depth test off, a later graphic covers an earlier
        // one.
        for (int i = 0; i < graphics.Count; i++)
        {
            switch (graphics[i])
            {
                case UiImage image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
            }
        }

        // Flush while culling is still off, and before the trims below: quads waiting in the batch
        // refer to textures by id, and a trim may unload one of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _regular.Trim();
        _bold.Trim();
        _textures.Trim(_frame);
        _painted.Trim(_frame);
        _sprites.Trim();
    }

    /// <summary>
    /// Call while the raylib window is still open, since the textures are freed through its
    /// graphics context.
    /// </summary>
    public void Unload()
    {
        _regular.Unload();
        _bold.Unload();
        _textures.Unload();
        _painted.Unload();
        _sprites.Unload();
    }

    /// <summary>
    /// Sums the advances at the scale the atlas will be drawn at, without rounding. At 200 pixels
    /// the atlas is the 128 one and scale is 1.5625, so an advance of 80 counts as 125. Empty text
    /// gives 0.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, bool bold)
    {
        FontAtlas atlas = (bold ? _bold : _regular).Get(pixelSize, out float scale);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(atlas, text, ref i) * scale;
        }

        return w;
    }

    /// <summary>
    /// Pen movement for the character at i, in atlas pixels; callers multiply by the draw scale.
    /// For a surrogate pair it also moves i onto the second half, so the caller's own i++ steps
    /// past both.
    /// </summary>
    private static float Advance(FontAtlas atlas, ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (c == '\r' || c == '\n')
        {
            // Line breaks take no width, as the vertical position comes from the fragments and not
            // from the characters.
            return 0f;
        }

        if (c == '\t')
        {
            // A tab is as wide as four spaces, wherever it stands in the line; there are no tab
            // stops.
            return atlas.Advance[atlas.GlyphIndex(' ')] * 4f;
        }

        if (char.IsHighSurrogate(c) && i + 1 < text.Length)
        {
            i++; // Outside the atlas either way; one '?' for the pair.
            return atlas.Advance[atlas.GlyphIndex('?')];
        }

        return atlas.Advance[atlas.GlyphIndex(c)];
    }

    private void DrawImage(UiImage image)
    {
        Widget w = image.Widget;
        Bluelight.Engine.UI.Rect r = w.ScreenRect;
        float a = w.EffectiveAlpha;
        RlColor top = ToRl(image.Color, a);
        RlColor outline = ToRl(image.OutlineColor, a);
        float outlineWidth = image.OutlineWidth * w.PixelScale;
        // A gradient is let through even when the top colour is transparent, because its other
        // colour may still be visible.
        if ((top.A == 0 && outline.A == 0 && !image.UseGradient) || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        bool clip = fill < 1f;
        if (clip)
        {
            // The fill grows from the left: 200 wide at 0.25 shows the first 50 pixels. The extra
            // row makes up for flooring Y: a top of 10.6 and height of 20 end at 30.6, while 10 +
            // 20 would cut the last row.
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width * fill), (int)MathF.Ceiling(r.Height) + 1);
        }

        // A Texture wins over a RenderTexture when both are set. An unrotated Texture takes the
        // cheaper single quad below, which does not look at the image's shape.
        if ((image.Texture == null && image.RenderTexture != null) || (image.Texture != null && image.UvRotation != 0f))
        {
            DrawTurnedPicture(image, r, top, outline, outlineWidth);
        }
        else if (image.Texture != null)
        {
            Texture2D tex = _textures.Get(image.Texture, _frame);
            Bluelight.Engine.UI.Rect uv = image.UvRect;
            float x = r.X;
            float y = r.Y;
            float dw = r.Width;
            float dh = r.Height;
            if (image.PreserveAspect)
            {
                // Width to height of the part of the texture in use, with a floor against dividing
                // by zero. For a 200x100 texture shown whole it is 2; in a 100x100 rectangle the
                // picture becomes 100x50 and moves down 25 to stay centred.
                float aspect = tex.Width * uv.Width / Math.Max(1e-3f, tex.Height * uv.Height);
                if (dw / dh > aspect)
                {
                    dw = dh * aspect;
                    x += (r.Width - dw) * 0.5f;
                }
                else
                {
                    dh = dw / aspect;
                    y += (r.Height - dh) * 0.5f;
                }
            }

            UiShapes.Textured(tex.Id, x, y, dw, dh, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height, top);
            if (outline.A > 0 && outlineWidth > 0f)
            {
                // The outline follows the fitted picture, not the widget's full rectangle; the two
                // default colours leave the inside clear.
                _shapes.Draw(x, y, dw, dh, 0f, 0f, default, default, outline, outlineWidth);
            }
        }
        else
        {
            RlColor bottom = image.UseGradient ? ToRl(image.GradientColor, a) : top;
            float rx = 0f;
            float ry = 0f;
            if (image.Shape == ImageShape.RoundedRectangle)
            {
                rx = ry = image.CornerRadius * w.PixelScale;
            }
            else if (image.Shape == ImageShape.Circle)
            {
                // Half of each side, so a rectangle that is not square gives an ellipse.
                rx = r.Width * 0.5f;
                ry = r.Height * 0.5f;
            }

            // A clipped shape is drawn as itself: painting its picture inside the clip would cut the picture too.
            if (clip || !_sprites.TryDraw(image, _shapes, r.X, r.Y, r.Width, r.Height, rx, ry, top, bottom, outline, outlineWidth))
            {
                _shapes.Draw(r.X, r.Y, r.Width, r.Height, rx, ry, top, bottom, outline, outlineWidth);
            }
        }

        if (clip)
        {
            // Nothing between the matching begin and this point may return early, or the scissor
            // would go on cutting the graphics that follow.
            Raylib.EndScissorMode();
        }
    }

    // A picture clipped to the image's shape, turned by its rotation; painted pictures are stored upside down.
    private void DrawTurnedPicture(UiImage image, Bluelight.Engine.UI.Rect r, RlColor tint, RlColor outline, float outlineWidth)
    {
        Texture2D tex;
        bool flipped = false;
        if (image.Texture != null)
        {
            tex = _textures.Get(image.Texture, _frame);
        }
        else
        {
            // The caller comes here without a Texture only when RenderTexture is set.
            tex = _painted.Get(image.RenderTexture!, _frame);
            flipped = true;
        }

        image.GetUvFrame(tex.Width, tex.Height, out System.Numerics.Vector2 origin, out System.Numerics.Vector2 across, out System.Numerics.Vector2 down);
        if (flipped)
        {
            // Mirrors v to 1 - v. Only the origin needs the 1; the two direction vectors just
            // change sign. Origin 0 with down 1 becomes origin 1 with down -1, so the top edge
            // samples v = 1 and the bottom v = 0.
            origin.Y = 1f - origin.Y;
            across.Y = -across.Y;
            down.Y = -down.Y;
        }

        float rx = 0f;
        float ry = 0f;
        if (image.Shape == ImageShape.RoundedRectangle)
        {
            rx = ry = image.CornerRadius * image.Widget.PixelScale;
        }
        else if (image.Shape == ImageShape.Circle)
        {
            rx = r.Width * 0.5f;
            ry = r.Height * 0.5f;
        }

        _shapes.DrawTextured(tex.Id, r.X, r.Y, r.Width, r.Height, rx, ry, origin, across, down, tint);
        if (outline.A > 0 && outlineWidth > 0f)
        {
            _shapes.Draw(r.X, r.Y, r.Width, r.Height, rx, ry, default, default, outline, outlineWidth);
        }
    }

    private void DrawSlider(Slider slider)
    {
        Widget w = slider.Widget;
        Bluelight.Engine.UI.Rect r = w.ScreenRect;
        float a = w.EffectiveAlpha;
        float radius = slider.CornerRadius * w.PixelScale;
        RlColor back = ToRl(slider.Color, a);
        if (back.A > 0)
        {
            _shapes.Draw(r.X, r.Y, r.Width, r.Height, radius, radius, back, back, default, 0f);
        }

        Bluelight.Engine.UI.Rect f = slider.FillRect(r);
        RlColor fill = ToRl(slider.FillColor, a);
        // A fill of half a pixel or less is skipped, so an empty slider shows no sliver.
        if (fill.A > 0 && f.Width > 0.5f && f.Height > 0.5f)
        {
            // The radius shrinks by the inset to keep the fill's corners parallel to the track's:
            // radius 8 with inset 2 gives 6. It stops at 0 when the inset is larger.
            float fr = Math.Max(0f, radius - (slider.FillInset * w.PixelScale));
            _shapes.Draw(f.X, f.Y, f.Width, f.Height, fr, fr, fill, fill, default, 0f);
        }
    }

    private void DrawText(Text text)
    {
        Widget w = text.Widget;
        float widgetAlpha = w.EffectiveAlpha;
        float textAlpha = text.Color.A;
        if (widgetAlpha * textAlpha <= 0f)
        {
            return;
        }

        Bluelight.Engine.UI.Rect r = w.ScreenRect;
        if (text.ShadowColor.A > 0f)
        {
            float dx = text.ShadowOffset.X * w.PixelScale;
            // The offset counts upwards while screen Y grows downwards, so -2 at a pixel scale of
            // 1.5 puts the shadow 3 pixels lower.
            float dy = -text.ShadowOffset.Y * w.PixelScale;
            RlColor shadow = ToRl(text.ShadowColor, widgetAlpha * Math.Clamp(textAlpha, 0f, 1f));
            // Drawn before the text so that it lies underneath, and in one colour: forceColor
            // makes it ignore the fragments' own colours.
            DrawFragments(text, r.X + dx, r.Y + dy, shadow, forceColor: true, widgetAlpha);
        }

        DrawFragments(text, r.X, r.Y, ToRl(text.Color, widgetAlpha), forceColor: false, widgetAlpha);
    }

    private void DrawFragments(Text text, float originX, float originY, RlColor baseColor, bool forceColor, float widgetAlpha)
    {
        string plain = text.PlainText;
        IReadOnlyList<TextFragment> frags = text.Fragments;
        float textAlpha = Math.Clamp(text.Color.A, 0f, 1f);
        for (int f = 0; f < frags.Count; f++)
        {
            TextFragment frag = frags[f];
            // A fragment reaching past the end of the plain text is left out, as AsSpan would
            // throw on it.
            if (frag.Start + frag.Length > plain.Length)
            {
                continue;
            }

            // A fragment's own colour is also multiplied by the text's alpha, so coloured words
            // fade along with the rest.
            RlColor tint = forceColor || !frag.HasColor ? baseColor : ToRl(frag.Color, widgetAlpha * textAlpha);
            if (tint.A == 0)
            {
                continue;
            }

            FontAtlas atlas = (frag.Bold ? _bold : _regular).Get(frag.PixelSize, out float scale);
            if (atlas.TextureId == 0)
            {
                continue;
            }

            float penX = originX + frag.X;
            float penY = MathF.Round(originY + frag.Y);
            // Taken as 0.8 of the size below the top, 16 pixels for size 20. It is only the pivot
            // for the italic slant and does not move upright glyphs.
            float baseline = penY + (frag.PixelSize * 0.8f);
            float shear = frag.Italic ? ItalicShear : 0f;
            ReadOnlySpan<char> span = plain.AsSpan(frag.Start, frag.Length);

            // Makes room for four vertices per character, the most this fragment can need, before
            // the quads are begun; a full batch is flushed here rather than halfway through.
            Rlgl.CheckRenderBatchLimit(4 * span.Length);
            Rlgl.SetTexture(atlas.TextureId);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            for (int i = 0; i < span.Length; i++)
            {
                char c = span[i];
                // c is read before this call because Advance may move i. The pen then moves for
                // blanks too, which draw no quad.
                float adv = Advance(atlas, span, ref i) * scale;
                if (c != ' ' && c != '\t' && c != '\r' && c != '\n' && c != '\u00A0')
                {
                    int g = char.IsHighSurrogate(c) ? atlas.GlyphIndex('?') : atlas.GlyphIndex(c);
                    Glyph(atlas, g, penX, penY, scale, baseline, shear);
                }

                penX += adv;
            }

            Rlgl.End();
            // Back to raylib's default texture, so untextured shapes that follow do not sample the
            // font atlas.
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Places one glyph as a quad. Source and Offset both include the atlas padding, so the wider
    /// quad still puts the ink in its proper place. The top left corner is rounded to whole pixels,
    /// which keeps glyphs sharp at scale 1.
    /// </summary>
    private static void Glyph(FontAtlas atlas, int g, float penX, float penY, float scale, float baseline, float shear)
    {
        Rectangle src = atlas.Source[g];
        System.Numerics.Vector2 off = atlas.Offset[g];
        float x0 = MathF.Round(penX + (off.X * scale));
        float y0 = MathF.Round(penY + (off.Y * scale));
        float x1 = x0 + (src.Width * scale);
        float y1 = y0 + (src.Height * scale);
        float u0 = src.X / atlas.TextureWidth;
        float v0 = src.Y / atlas.TextureHeight;
        float u1 = (src.X + src.Width) / atlas.TextureWidth;
        float v1 = (src.Y + src.Height) / atlas.TextureHeight;
        // Positive above the baseline and negative below it. With the baseline at 116, a top at
        // 100 shifts right by 3.2 and a bottom at 121 shifts left by 1; upright text has shear 0
        // and both vanish.
        float s0 = shear * (baseline - y0);
        float s1 = shear * (baseline - y1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0 + s0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0 + s1, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1 + s1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1 + s0, y0);
    }

    /// <summary>
    /// Alpha scales only the A channel; the colour itself stays straight, not multiplied by
    /// coverage.
    /// </summary>
    private static RlColor ToRl(EngineColor c, float alpha)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.5 gives 255 and negatives give 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>
    /// Returns null when the file is missing or may not be read, which the constructor and FontFace
    /// accept; other exceptions pass through to the caller of Load.
    /// </summary>
    private static byte[]? ReadFont(string path, DebugLog? log)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = "Interface font missing, using the built-in font: " + path;
            if (log != null)
            {
                log.LogWarning(message);
            }
            else
            {
                Console.Error.WriteLine(message);
            }

            return null;
        }
    }
}
