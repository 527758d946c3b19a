using Bluelight.Desktop.Rendering;
using Raylib_cs;
using EngineTexture = Bluelight.Engine.Rendering.Texture;

namespace Bluelight.Desktop.Interface;

/// <summary>GPU copies of the engine textures the interface shows; uploaded once, again when a texture's version changes.</summary>
internal sealed unsafe class UiTextureCache
{
    private readonly GpuTextureTable<EngineTexture> _entries = new();

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture texture, int frame)
    {
        if (_entries.TryGet(texture, out GpuTextureEntry e))
        {
            if (e.Version != texture.Version)
            {
                fixed (Bluelight.Engine.Rendering.Color32* p = texture.Pixels)
                {
                    Raylib.UpdateTexture(e.Texture, p);
                }

                e.Version = texture.Version;
            }

            e.ApplySampling(texture.Smooth, texture.Repeat);
            e.LastUsed = frame;
            return e.Texture;
        }

        Texture2D gpu = GpuTextureCache.Upload(texture);
        e = new GpuTextureEntry { Texture = gpu, Version = texture.Version, LastUsed = frame };
        e.ApplySampling(texture.Smooth, texture.Repeat);
        _entries.Add(texture, e);
        return gpu;
    }

    /// <summary>Frees textures the interface has not drawn for a while.</summary>
    public void Trim(int frame) => _entries.Trim(frame);

    public void Unload() => _entries.Unload();
}
