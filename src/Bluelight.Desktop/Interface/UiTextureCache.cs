using Raylib_cs;
using EngineTexture = Bluelight.Engine.Rendering.Texture;
using RlImage = Raylib_cs.Image;

namespace Bluelight.Desktop.Interface;

/// <summary>GPU copies of the engine textures the interface shows; uploaded once, again when a texture's version changes.</summary>
internal sealed unsafe class UiTextureCache
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _drop = new();

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture texture, int frame)
    {
        if (_entries.TryGetValue(texture, out Entry? e))
        {
            if (e.Version != texture.Version)
            {
                fixed (Bluelight.Engine.Rendering.Color32* p = texture.Pixels)
                {
                    Raylib.UpdateTexture(e.Gpu, p);
                }

                e.Version = texture.Version;
            }

            ApplySampling(e, texture);
            e.LastUsed = frame;
            return e.Gpu;
        }

        Texture2D gpu;
        fixed (Bluelight.Engine.Rendering.Color32* p = texture.Pixels)
        {
            var img = new RlImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(img);
        }

        e = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame, Smooth = !texture.Smooth, Repeat = !texture.Repeat };
        ApplySampling(e, texture);
        _entries[texture] = e;
        return gpu;
    }

    /// <summary>Frees textures the interface has not drawn for a while.</summary>
    public void Trim(int frame)
    {
        if (frame % 120 != 0)
        {
            return;
        }

        _drop.Clear();
        foreach (KeyValuePair<EngineTexture, Entry> kv in _entries)
        {
            if (frame - kv.Value.LastUsed > UnusedFramesBeforeUnload)
            {
                _drop.Add(kv.Key);
            }
        }

        for (int i = 0; i < _drop.Count; i++)
        {
            Raylib.UnloadTexture(_entries[_drop[i]].Gpu);
            _entries.Remove(_drop[i]);
        }
    }

    public void Unload()
    {
        foreach (Entry e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }

        _entries.Clear();
    }

    private static void ApplySampling(Entry e, EngineTexture t)
    {
        if (e.Smooth != t.Smooth)
        {
            Raylib.SetTextureFilter(e.Gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Smooth = t.Smooth;
        }

        if (e.Repeat != t.Repeat)
        {
            Raylib.SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = t.Repeat;
        }
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
        public bool Smooth;
        public bool Repeat;
    }
}
