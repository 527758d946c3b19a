using Raylib_cs;

namespace Bluelight.Desktop.Rendering;

/// <summary>GPU textures by their engine source; a texture not drawn for a while is let go (and uploaded again if it comes back).</summary>
internal sealed class GpuTextureTable<TKey>
    where TKey : class
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<TKey, GpuTextureEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _drop = new();

    public int Count => _entries.Count;

    public bool TryGet(TKey key, out GpuTextureEntry entry)
    {
        bool found = _entries.TryGetValue(key, out GpuTextureEntry? e);
        entry = e!;
        return found;
    }

    public void Add(TKey key, GpuTextureEntry entry) => _entries[key] = entry;

    /// <summary>Frees the textures not drawn for a while (looked at every two seconds or so).</summary>
    public void Trim(int frame)
    {
        if (frame % 120 != 0)
        {
            return;
        }

        _drop.Clear();
        foreach (KeyValuePair<TKey, GpuTextureEntry> kv in _entries)
        {
            if (frame - kv.Value.LastUsed > UnusedFramesBeforeUnload)
            {
                _drop.Add(kv.Key);
            }
        }

        for (int i = 0; i < _drop.Count; i++)
        {
            Raylib.UnloadTexture(_entries[_drop[i]].Texture);
            _entries.Remove(_drop[i]);
        }
    }

    public void Unload()
    {
        foreach (GpuTextureEntry e in _entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        _entries.Clear();
    }
}
