/*
 * Gives the renderer a raylib texture for an engine texture, uploading only when needed. Get looks
 * the texture up by object identity, calls Upload on first sight, and rewrites the existing GPU
 * copy when the version differs. Entries, and the engine textures they are keyed by, are held
 * until Dispose unloads them.
 */
using Raylib_cs;
using EngineTexture = Bluelight.Engine.Rendering.Texture;

namespace Bluelight.Desktop.Rendering;

/// <summary>Uploads engine textures once and again when their version changes.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two textures with equal contents still get a copy each.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1×1 white texture, for untextured materials.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null)
        {
            // The shared default never enters the table, so Dispose does not unload it.
            return White;
        }

        if (!_entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (Bluelight.Engine.Rendering.Color32* p = texture.Pixels)
            {
                // Keeps the same texture id; raylib takes the size from the stored copy, so the
                // pixels must still cover that width times height.
                Raylib.UpdateTexture(e.Texture, p);
            }

            e.Version = texture.Version;
        }

        return e.Texture;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        _entries.Clear();
    }

    /// <summary>A new GPU copy of the texture, filtered and wrapped as it asks.</summary>
    public static Texture2D Upload(EngineTexture t)
    {
        fixed (Bluelight.Engine.Rendering.Color32* p = t.Pixels)
        {
            // Only borrows the pinned pixels: it must not outlive the fixed block, nor be
            // unloaded, since raylib would free managed memory.
            var img = new Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
    }
}
