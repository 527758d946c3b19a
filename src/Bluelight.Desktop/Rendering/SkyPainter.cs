using System.Numerics;
using Bluelight.Engine.Rendering;
using Raylib_cs;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Paints the background before the 3D pass: a gradient from the zenith colour down to the horizon
/// colour (which the fog also fades to, so far geometry melts into the sky) and a soft sun or moon.
/// </summary>
internal static class SkyPainter
{
    public static void Paint(Camera cam, RenderSettings s, RenderQueue q, int width, int height)
    {
        if (cam.ClearFlags == ClearFlags.SolidColor)
        {
            Raylib.ClearBackground(WorldShader.ToRl(cam.ClearColor));
            return;
        }

        Raylib_cs.Color horizon = WorldShader.ToRl(s.SkyHorizonColor.WithAlpha(1f));
        Raylib_cs.Color zenith = WorldShader.ToRl(s.SkyColor.WithAlpha(1f));
        Raylib.ClearBackground(horizon);

        Vector3 pos = cam.Transform.Position;
        Vector3 fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            Vector3 h = cam.WorldToScreenPoint(pos + (Vector3.Normalize(flat) * 10000f));
            if (h.Z > 0f)
            {
                horizonY = h.Y;
            }
        }
        else
        {
            horizonY = fwd.Y < 0f ? -1f : height + 1f;
        }

        // The gradient spans from well above the picture to the horizon, so a level view still shows deep blue at the top.
        float top = horizonY - (height * 1.1f);
        if (horizonY > 0f)
        {
            int y0 = (int)MathF.Floor(top);
            int h = (int)MathF.Ceiling(horizonY) - y0;
            Raylib.DrawRectangleGradientV(0, y0, width, Math.Max(1, h), zenith, horizon);
        }

        Vector3 toSun = -q.SunDirection;
        if (toSun.Y > -0.05f)
        {
            Vector3 sp = cam.WorldToScreenPoint(pos + (toSun * 10000f));
            if (sp.Z > 0f && sp.X > -200 && sp.X < width + 200 && sp.Y > -200 && sp.Y < height + 200)
            {
                Bluelight.Engine.Rendering.Color sc = q.SunColor;
                float k = MathF.Max(sc.R, MathF.Max(sc.G, sc.B));
                byte alpha = (byte)Math.Clamp((int)(k * 255f), 60, 255);
                var core = new Raylib_cs.Color((byte)255, (byte)250, (byte)235, alpha);
                float inv = 1f / MathF.Max(k, 0.01f);
                var glow = new Raylib_cs.Color(
                    (byte)Math.Min(255, (int)(sc.R * inv * 255)),
                    (byte)Math.Min(255, (int)(sc.G * inv * 235)),
                    (byte)Math.Min(255, (int)(sc.B * inv * 200)),
                    (byte)70);
                float radius = height * 0.02f;
                Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, radius * 6f, glow, new Raylib_cs.Color(glow.R, glow.G, glow.B, (byte)0));
                Raylib.DrawCircleGradient((int)sp.X, (int)sp.Y, radius, core, new Raylib_cs.Color(core.R, core.G, core.B, (byte)(core.A / 2)));
            }
        }
    }
}
