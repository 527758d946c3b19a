/*
 * Draws a render queue's particles, sprites and world text as quads through rlgl's batch. Load has
 * to run first, with the window open: it makes the dot texture, the two fonts and the advance
 * tables the draw methods use. Queued quads are drawn with whatever depth and culling state is in
 * force when the batch is flushed, so each draw method flushes before changing that state and
 * again before restoring it. Colours go through Fog using engine-space positions, and geometry is
 * converted by RaylibSpace on its way to rlgl. Dispose releases what Load created.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Engine.Rendering;
using TextRun = Bluelight.Engine.UI.TextRun;
using Raylib_cs;
using EngineColor = Bluelight.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Draws particles, sprites and world text with raylib's batched quads. These skip the world shaders, so
/// their fog is applied here on the CPU from the same settings. World text honours the tag mark-up
/// (<c>&lt;color=..&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=..&gt;</c>), drawn glyph by glyph in each run's colour.
/// </summary>
internal sealed unsafe class EffectDrawer : IDisposable
{
    private const int Quads = 0x0007; // RL_QUADS
    private const float FontSize = 64f;
    private const float Spacing = 1f;

    /// <summary>
    /// Keys are held weakly, so a collected TextMesh takes its layout with it and nothing has to be
    /// removed by hand.
    /// </summary>
    private readonly ConditionalWeakTable<TextMesh, WorldTextLayout> _layouts = new();
    /// <summary>
    /// Advances for codes 0 to 255 in pixels at FontSize, without Spacing; higher codes are looked
    /// up on each call.
    /// </summary>
    private readonly float[] _advanceRegular = new float[256];
    private readonly float[] _advanceBold = new float[256];
    /// <summary>
    /// One stored delegate, so layout updates need not allocate a new one. It stays null until Load
    /// has finished, which DrawTexts takes as not ready.
    /// </summary>
    private Func<int, bool, float>? _advance;
    private Texture2D _dot;
    private Font _font;
    private Font _regular;
    /// <summary>
    /// These flags are true only for fonts loaded from a file. The default font belongs to raylib,
    /// and _regular may be a copy of _font, so unloading without the flags could free the same font
    /// twice.
    /// </summary>
    private bool _ownFont;
    private bool _ownRegular;

    public void Load(string assetsDir)
    {
        // White in the middle and transparent at the rim: the vertex colour multiplies it, so one
        // texture serves particles of any colour.
        Image img = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);

        string path = Path.Combine(assetsDir, "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(path))
        {
            int[] codepoints = Codepoints();
            _font = Raylib.LoadFontEx(path, (int)FontSize, codepoints, codepoints.Length);
            _ownFont = _font.Texture.Id != 0;
            if (_ownFont)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            }
        }

        if (!_ownFont)
        {
            _font = Raylib.GetFontDefault();
        }

        string regular = Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf");
        if (File.Exists(regular))
        {
            int[] codepoints = Codepoints();
            _regular = Raylib.LoadFontEx(regular, (int)FontSize, codepoints, codepoints.Length);
            _ownRegular = _regular.Texture.Id != 0;
            if (_ownRegular)
            {
                Raylib.SetTextureFilter(_regular.Texture, TextureFilter.Bilinear);
            }
        }

        if (!_ownRegular)
        {
            // Without the regular file, plain text uses the bold font, or raylib's default if that
            // is missing too.
            _regular = _font;
        }

        // Filled only after both fallbacks are settled, so the widths belong to the fonts that are
        // really drawn.
        FillAdvances(_font, _advanceBold);
        FillAdvances(_regular, _advanceRegular);
        _advance = Advance;
    }

    public void Dispose()
    {
        if (_dot.Id != 0)
        {
            Raylib.UnloadTexture(_dot);
        }

        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
        }

        if (_ownRegular)
        {
            Raylib.UnloadFont(_regular);
        }
    }

    public void DrawParticles(RenderQueue q, RenderSettings s)
    {
        if (q.Particles.Count == 0)
        {
            return;
        }

        // A queue that holds particles must also carry a camera; an empty one has already
        // returned.
        Camera cam = q.Camera!;
        Vector3 right = RaylibSpace.Point(cam.Transform.Right);
        Vector3 up = RaylibSpace.Point(cam.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        // Only depth writes are turned off. Particles can still be hidden by nearer geometry, but
        // do not cut holes in one another through their transparent corners.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < q.Particles.Count; i++)
        {
            ParticleSystem ps = q.Particles[i];
            Raylib.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Matrix4x4 toWorld = ps.ParticleToWorld;
            bool identity = toWorld.IsIdentity;
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(Quads);
            ReadOnlySpan<Particle> list = ps.Particles;
            for (int p = 0; p < list.Length; p++)
            {
                Particle part = list[p];
                // w stays in engine space because Fog measures from it; only the quad's centre is
                // converted.
                Vector3 w = identity ? part.Position : Vector3.Transform(part.Position, toWorld);
                EngineColor c = Fog(ps.ColorOf(part), w, q, s, ps.Additive);
                float half = ps.SizeOf(part) * 0.5f;
                Quad(RaylibSpace.Point(w), right * half, up * half, c, false, false);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void DrawSprites(RenderQueue q, RenderSettings s, GpuTextureCache textures)
    {
        if (q.Sprites.Count == 0)
        {
            return;
        }

        Camera cam = q.Camera!;
        Rlgl.DrawRenderBatchActive();
        // Keeps sprites visible from behind, and when a negative scale or size mirrors their
        // winding.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < q.Sprites.Count; i++)
        {
            SpriteRenderer sr = q.Sprites[i];
            Vector3 scale = sr.Transform.LossyScale;
            // A billboard borrows the camera's axes but keeps its own position and scale.
            Vector3 rightW = sr.Billboard ? cam.Transform.Right : sr.Transform.Right;
            Vector3 upW = sr.Billboard ? cam.Transform.Up : sr.Transform.Up;
            Vector3 pos = sr.Transform.Position;
            EngineColor c = sr.IgnoreFog ? sr.Color : Fog(sr.Color, pos, q, s, sr.Additive);
            Raylib.BeginBlendMode(sr.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(textures.Get(sr.Texture).Id);
            Rlgl.Begin(Quads);
            Quad(
                RaylibSpace.Point(pos),
                RaylibSpace.Point(rightW * (sr.Size.X * 0.5f * scale.X)),
                RaylibSpace.Point(upW * (sr.Size.Y * 0.5f * scale.Y)),
                c,
                sr.FlipX,
                sr.FlipY);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawTexts(RenderQueue q, RenderSettings s)
    {
        if (q.Texts.Count == 0 || _advance == null)
        {
            return;
        }

        Camera cam = q.Camera!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < q.Texts.Count; i++)
        {
            TextMesh t = q.Texts[i];
            if (t.Text.Length == 0)
            {
                continue;
            }

            WorldTextLayout layout = Layout(t);
            // World units per layout pixel. With LineHeight 0.5 and a Y scale of 2 this is 1/64,
            // so a 64-pixel line stands 1 unit high. Only the Y scale counts, so text is never
            // stretched sideways.
            float scale = t.LineHeight * t.Transform.LossyScale.Y / FontSize;
            Vector3 right = t.Billboard ? cam.Transform.Right : t.Transform.Right;
            Vector3 up = t.Billboard ? cam.Transform.Up : t.Transform.Up;
            Vector3 fwd = t.Billboard ? cam.Transform.Forward : t.Transform.Forward;

            // Text space: x right, y down (as raylib lays text out), z into the page.
            var m = new Matrix4x4(
                right.X * scale, right.Y * scale, right.Z * scale, 0f,
                -up.X * scale, -up.Y * scale, -up.Z * scale, 0f,
                fwd.X * scale, fwd.Y * scale, fwd.Z * scale, 0f,
                t.Transform.Position.X, t.Transform.Position.Y, t.Transform.Position.Z, 1f);
            if (t.AlwaysOnTop)
            {
                Rlgl.DisableDepthTest();
            }

            Rlgl.PushMatrix();
            MultMatrix(RaylibSpace.WorldOnlyGl(m));
            // The pivot is a fraction of the laid-out block: 0.5 across a width of 200 starts the
            // pen at -100.
            DrawRuns(t, layout, new Vector2(-t.Pivot.X * layout.Width, -t.Pivot.Y * layout.Height), q, s);
            Rlgl.PopMatrix();
            // Flushes each text by itself, so the depth test setting of one does not reach the
            // next.
            Rlgl.DrawRenderBatchActive();
            if (t.AlwaysOnTop)
            {
                Rlgl.EnableDepthTest();
            }
        }

        Rlgl.EnableBackfaceCulling();
    }

    private WorldTextLayout Layout(TextMesh t)
    {
        if (!_layouts.TryGetValue(t, out WorldTextLayout? layout))
        {
            layout = new WorldTextLayout();
            _layouts.Add(t, layout);
        }

        // Mark-up is parsed and measured again only when the text or its bold flag changes.
        if (!layout.IsCurrent(t.Text, t.Bold))
        {
            layout.Update(t.Text, t.Bold, FontSize, Spacing, _advance!);
        }

        return layout;
    }

    private void DrawRuns(TextMesh t, WorldTextLayout layout, Vector2 origin, RenderQueue q, RenderSettings s)
    {
        string plain = layout.Plain;
        Vector3 at = t.Transform.Position;
        // The whole text is fogged by the distance to its position, not glyph by glyph.
        EngineColor plainColour = Fog(t.Color, at, q, s, false);
        float penX = origin.X, penY = origin.Y;
        int line = 0;
        for (int r = 0; r < layout.Runs.Count; r++)
        {
            TextRun run = layout.Runs[r];
            float k = WorldTextLayout.Scale(run);
            bool bold = t.Bold || run.Bold;
            Font font = bold ? _font : _regular;
            // A tag's colour replaces the mesh's, but the alphas multiply, so fading the mesh
            // fades tagged runs too: 0.5 and 0.5 give 0.25.
            EngineColor c = run.HasColor ? Fog(new EngineColor(run.Color.R, run.Color.G, run.Color.B, run.Color.A * t.Color.A), at, q, s, false) : plainColour;
            RlColor tint = WorldShader.ToRl(c);
            for (int j = run.Start; j < run.Start + run.Length && j < plain.Length; j++)
            {
                char ch = plain[j];
                if (ch == '\n')
                {
                    penX = origin.X;
                    // Line heights come from the layout, as a size tag can make a line taller;
                    // FontSize serves for a line it has no entry for.
                    penY += line < layout.LineHeights.Count ? layout.LineHeights[line] : FontSize;
                    line++;
                    continue;
                }

                if (ch != ' ')
                {
                    Raylib.DrawTextCodepoint(font, ch, new Vector2(penX, penY), FontSize * k, tint);
                }

                // Uses the same advance function and spacing that Layout passes to Update. Change
                // them together, or the drawn text no longer fits the width used for the pivot.
                penX += (Advance(ch, bold) + Spacing) * k;
            }
        }
    }

    private float Advance(int codepoint, bool bold)
    {
        float[] table = bold ? _advanceBold : _advanceRegular;
        // The unsigned cast lets one comparison reject negative codes as well.
        if ((uint)codepoint < (uint)table.Length)
        {
            return table[codepoint];
        }

        Font f = bold ? _font : _regular;
        return GlyphAdvance(f, codepoint);
    }

    private static void FillAdvances(Font font, float[] table)
    {
        for (int c = 0; c < table.Length; c++)
        {
            table[c] = GlyphAdvance(font, c);
        }
    }

    private static float GlyphAdvance(Font font, int codepoint)
    {
        if (font.Glyphs == null || font.BaseSize <= 0)
        {
            return FontSize * 0.5f;
        }

        int index = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        // A glyph with no advance of its own falls back to the width of its atlas rectangle.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        // Scales from the font's own size to FontSize: an advance of 8 at base size 16 becomes 32.
        return adv * (FontSize / font.BaseSize);
    }

    // rlMultMatrixf reads sixteen floats column by column, which is System.Numerics' row-vector layout as stored.
    private static unsafe void MultMatrix(Matrix4x4 m) => Rlgl.MultMatrixf((float*)&m);

    private static EngineColor Fog(EngineColor c, Vector3 world, RenderQueue q, RenderSettings s, bool additive)
    {
        if (!s.FogEnabled || s.FogDensity <= 0f)
        {
            return c;
        }

        // Squared exponential fog: at density 0.01 and distance 100, d is 1 and f is about 0.63.
        float d = Vector3.Distance(world, q.View.Position) * s.FogDensity;
        float f = 1f - MathF.Exp(-d * d);
        if (additive)
        {
            // Additive colours fade towards black, which adds nothing; blending towards the fog
            // colour would make distant effects brighten the fog.
            return new EngineColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        }

        EngineColor fog = s.FogColor;
        return new EngineColor(c.R + ((fog.R - c.R) * f), c.G + ((fog.G - c.G) * f), c.B + ((fog.B - c.B) * f), c.A);
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, EngineColor c, bool flipX, bool flipY)
    {
        RlColor rc = WorldShader.ToRl(c);
        // Flipping swaps texture coordinates rather than corners, so the winding stays the same.
        float u0 = flipX ? 1f : 0f, u1 = flipX ? 0f : 1f;
        float v0 = flipY ? 1f : 0f, v1 = flipY ? 0f : 1f;
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);

        // Counter-clockwise in raylib space seen from the camera side.
        Vector3 a = centre - right + up, b = centre - right - up, d = centre + right - up, e = centre + right + up;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Characters outside these two sets are not in the atlas, so new interface languages may
        // need additions here. Those above 255, such as €, bypass the advance tables.
        foreach (char ch in "äöüÄÖÜßéèàç€£°·–—’“”")
        {
            list.Add(ch);
        }

        return list.ToArray();
    }
}
