using System.Numerics;
using Raylib_cs;
using EngineRenderTexture = Bluelight.Engine.Rendering.RenderTexture;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// The engine's painted pictures on the graphics card: each is painted into its texture through a render target the
/// first time it is drawn and again only when its version changes; a picture not drawn for a while is let go (and
/// painted again if it comes back). The picture is stored upside down, as every raylib render target is: readers
/// flip v. The render target lives only while painting, and what it painted is copied into a plain texture: the
/// software renderer stalls each frame that samples a texture once drawn into (measured: several milliseconds a
/// frame on the lowest tier), and not one uploaded from memory.
/// </summary>
internal sealed unsafe class GpuRenderTextures
{
    private readonly GpuTextureTable<EngineRenderTexture> _entries = new();

    public int Count => _entries.Count;

    /// <summary>The picture's texture, painted first when needed. Call between BeginDrawing and EndDrawing, outside other texture modes.</summary>
    public Texture2D Get(EngineRenderTexture picture, int frame)
    {
        if (!_entries.TryGet(picture, out GpuTextureEntry e))
        {
            uint id = Rlgl.LoadTexture(null, picture.Width, picture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var texture = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e = new GpuTextureEntry { Texture = texture, Version = picture.Version - 1 };
            _entries.Add(picture, e);
        }

        if (e.Version != picture.Version)
        {
            Paint(e.Texture, picture);
            e.Version = picture.Version;
        }

        e.ApplySampling(picture.Smooth, picture.Repeat);

        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>Frees pictures not drawn for a while.</summary>
    public void Trim(int frame) => _entries.Trim(frame);

    public void Unload() => _entries.Unload();

    // Through a render target made for the painting (colour only: flat triangles need no depth), read back into the
    // picture's own texture and let go.
    private void Paint(Texture2D texture, EngineRenderTexture picture)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint scratch = Rlgl.LoadTexture(null, picture.Width, picture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, scratch, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = scratch, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.BeginTextureMode(target);
        Bluelight.Engine.Rendering.Color bg = picture.Background;
        Raylib.ClearBackground(new Color(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A)));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);
        ReadOnlySpan<Vector2> p = picture.Positions;
        ReadOnlySpan<Bluelight.Engine.Rendering.Color32> c = picture.Colours;
        const int Chunk = 1024;
        for (int start = 0; start < c.Length; start += Chunk)
        {
            int end = Math.Min(c.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit(3 * (end - start));
            Rlgl.Begin((int)DrawMode.Triangles);
            for (int t = start; t < end; t++)
            {
                Bluelight.Engine.Rendering.Color32 col = c[t];
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Vector2 a = p[t * 3], b = p[(t * 3) + 1], d = p[(t * 3) + 2];
                Rlgl.Vertex2f(a.X, a.Y);
                Rlgl.Vertex2f(b.X, b.Y);
                Rlgl.Vertex2f(d.X, d.Y);
            }

            Rlgl.End();
        }

        // Back to the window; the interface pass that called this keeps culling and depth off itself.
        Raylib.EndTextureMode();
        Image painted = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UpdateTexture(texture, painted.Data);
        Raylib.UnloadImage(painted);
        Raylib.UnloadRenderTexture(target);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
