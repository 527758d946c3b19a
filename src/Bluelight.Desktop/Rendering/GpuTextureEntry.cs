using Raylib_cs;

namespace Bluelight.Desktop.Rendering;

/// <summary>One engine texture's copy on the graphics card, with what was last set on it.</summary>
internal sealed class GpuTextureEntry
{
    public Texture2D Texture;
    public int Version;
    public int LastUsed;
    private bool _smooth;
    private bool _repeat;
    private bool _samplingSet;

    /// <summary>Sets the filter and wrap, only when they differ from the last ones set.</summary>
    public void ApplySampling(bool smooth, bool repeat)
    {
        if (_samplingSet && _smooth == smooth && _repeat == repeat)
        {
            return;
        }

        Raylib.SetTextureFilter(Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _smooth = smooth;
        _repeat = repeat;
        _samplingSet = true;
    }
}
