using System.Numerics;
using Bluelight.Engine.Rendering;
using Raylib_cs;
using EngineColor = Bluelight.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Draws particles, sprites and world text with raylib's batched quads. These skip the world shaders, so
/// their fog is applied here on the CPU from the same settings.
/// </summary>
internal sealed unsafe class EffectDrawer : IDisposable
{
    private const int Quads = 0x0007; // RL_QUADS
    private const float FontSize = 64f;

    private Texture2D _dot;
    private Font _font;
    private bool _ownFont;

    public void Load(string assetsDir)
    {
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
    }

    public void DrawParticles(RenderQueue q, RenderSettings s)
    {
        if (q.Particles.Count == 0)
        {
            return;
        }

        Camera cam = q.Camera!;
        Vector3 right = RaylibSpace.Point(cam.Transform.Right);
        Vector3 up = RaylibSpace.Point(cam.Transform.Up);
        Rlgl.DrawRenderBatchActive();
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
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < q.Sprites.Count; i++)
        {
            SpriteRenderer sr = q.Sprites[i];
            Vector3 scale = sr.Transform.LossyScale;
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
        if (q.Texts.Count == 0)
        {
            return;
        }

        Camera cam = q.Camera!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < q.Texts.Count; i++)
        {
            TextMesh t = q.Texts[i];
            float spacing = 1f;
            Vector2 size = Raylib.MeasureTextEx(_font, t.Text, FontSize, spacing);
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
            EngineColor c = Fog(t.Color, t.Transform.Position, q, s, false);
            if (t.AlwaysOnTop)
            {
                Rlgl.DisableDepthTest();
            }

            Rlgl.PushMatrix();
            MultMatrix(RaylibSpace.WorldOnlyGl(m));
            Raylib.DrawTextEx(_font, t.Text, new Vector2(-t.Pivot.X * size.X, -t.Pivot.Y * size.Y), FontSize, spacing, WorldShader.ToRl(c));
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            if (t.AlwaysOnTop)
            {
                Rlgl.EnableDepthTest();
            }
        }

        Rlgl.EnableBackfaceCulling();
    }

    // rlMultMatrixf reads sixteen floats column by column, which is System.Numerics' row-vector layout as stored.
    private static unsafe void MultMatrix(Matrix4x4 m) => Rlgl.MultMatrixf((float*)&m);

    private static EngineColor Fog(EngineColor c, Vector3 world, RenderQueue q, RenderSettings s, bool additive)
    {
        if (!s.FogEnabled || s.FogDensity <= 0f)
        {
            return c;
        }

        float d = Vector3.Distance(world, q.View.Position) * s.FogDensity;
        float f = 1f - MathF.Exp(-d * d);
        if (additive)
        {
            return new EngineColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        }

        EngineColor fog = s.FogColor;
        return new EngineColor(c.R + ((fog.R - c.R) * f), c.G + ((fog.G - c.G) * f), c.B + ((fog.B - c.B) * f), c.A);
    }

    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, EngineColor c, bool flipX, bool flipY)
    {
        RlColor rc = WorldShader.ToRl(c);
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

        foreach (char ch in "äöüÄÖÜßéèàç€£°·–—’“”")
        {
            list.Add(ch);
        }

        return list.ToArray();
    }
}
