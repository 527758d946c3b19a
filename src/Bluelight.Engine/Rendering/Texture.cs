namespace Bluelight.Engine.Rendering;

/// <summary>
/// An RGBA picture kept on the CPU (generated portraits, icons). Row 0 is the top row.
/// The host uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        Pixels = new Color32[Width * Height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row from the top left.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Bilinear filtering when drawn larger or smaller; false draws crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat the picture outside 0..1 texture coordinates instead of clamping.</summary>
    public bool Repeat { get; set; }

    /// <summary>Raised by <see cref="Apply"/> so the host knows to upload again.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y)
        => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[(y * Width) + x] : default;

    /// <summary>Sets one pixel (outside the picture does nothing); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[(y * Width) + x] = c;
        }
    }

    public void Fill(Color32 c)
    {
        Array.Fill(Pixels, c);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
