namespace Bluelight.Desktop.Interface;

/// <summary>
/// One typeface at every pixel size the interface asks for: an atlas per exact size (crisp at any window
/// size), loaded on first use and dropped when unused once too many are held. Sizes above
/// <see cref="MaxAtlasSize"/> are drawn scaled from the largest atlas.
/// </summary>
internal sealed class FontFace
{
    public const int MinAtlasSize = 6;
    public const int MaxAtlasSize = 128;
    private const int KeepAtlases = 24;

    private readonly byte[]? _ttf;
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private readonly List<int> _evict = new();
    private FontAtlas? _builtIn;

    public FontFace(byte[]? ttf)
    {
        _ttf = ttf;
    }

    public int Frame { get; set; }

    public int Count => _atlases.Count;

    /// <summary>The atlas to draw <paramref name="pixelSize"/> pixels with, and the scale to draw it at.</summary>
    public FontAtlas Get(int pixelSize, out float scale)
    {
        int size = Math.Clamp(pixelSize, MinAtlasSize, MaxAtlasSize);
        FontAtlas? atlas = null;
        if (_ttf != null && !_atlases.TryGetValue(size, out atlas))
        {
            atlas = FontAtlas.Load(_ttf, size);
            if (atlas != null)
            {
                _atlases[size] = atlas;
            }
        }

        atlas ??= _builtIn ??= FontAtlas.BuiltIn();
        atlas.LastUsedFrame = Frame;
        scale = Math.Max(1, pixelSize) / (float)atlas.PixelSize;
        return atlas;
    }

    /// <summary>Drops the least recently used atlases beyond the keep limit (never one used this frame).</summary>
    public void Trim()
    {
        if (_atlases.Count <= KeepAtlases)
        {
            return;
        }

        _evict.Clear();
        foreach (KeyValuePair<int, FontAtlas> kv in _atlases)
        {
            if (kv.Value.LastUsedFrame < Frame - 1)
            {
                _evict.Add(kv.Key);
            }
        }

        _evict.Sort((a, b) => _atlases[a].LastUsedFrame.CompareTo(_atlases[b].LastUsedFrame));
        int drop = Math.Min(_evict.Count, _atlases.Count - KeepAtlases);
        for (int i = 0; i < drop; i++)
        {
            _atlases[_evict[i]].Unload();
            _atlases.Remove(_evict[i]);
        }
    }

    public void Unload()
    {
        foreach (FontAtlas a in _atlases.Values)
        {
            a.Unload();
        }

        _atlases.Clear();
        _builtIn = null;
    }
}
