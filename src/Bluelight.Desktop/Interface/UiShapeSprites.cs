using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Bluelight.Desktop.Interface;

/// <summary>
/// Rounded shapes that look the same frame after frame, kept as pictures: a button circle is some hundred thin
/// quads of fill, soft edge and outline, and the software rasteriser pays for every one of them each frame; as a
/// picture it is one quad. A widget's shape is painted once it has stayed unchanged for a while (one a frame:
/// painting reads the picture back), drawn as itself until then, and let go when it is no longer drawn; widgets
/// with the same shape share the picture. The picture keeps
/// the shape's position within its pixel, so it lands on the same pixels as the shape would.
/// </summary>
internal sealed unsafe class UiShapeSprites
{
    private const int Pad = 2;
    private const int StableFrames = 20;
    private const int KeepFrames = 120;
    private const int MaxEntries = 64;
    private const int MaxSide = 1024;
    private const int MaxPixels = 4_000_000;

    // Blend factors for painting onto a clear picture: colours as usual, coverage added up as the screen would.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<object, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Key> _expired = new();
    private readonly List<object> _expiredSlots = new();
    private int _frame;
    private int _pixels;
    private bool _paintedThisFrame;

    public int Count => _entries.Count;

    public void Begin(int frame)
    {
        _frame = frame;
        _paintedThisFrame = false;
    }

    /// <summary>
    /// Draws the shape of <paramref name="owner"/> (the widget's image) from its picture and returns true, or returns
    /// false for the caller to draw it as shapes (not painted yet, changing, or too large). The other arguments are
    /// those of <see cref="UiShapes.Draw"/>.
    /// </summary>
    public bool TryDraw(object owner, UiShapes shapes, float x, float y, float w, float h, float rx, float ry, RlColor top, RlColor bottom, RlColor outline, float outlineWidth)
    {
        if (w <= 0f || h <= 0f || w + (2 * Pad) + 1 > MaxSide || h + (2 * Pad) + 1 > MaxSide || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        // Square corners are a quad or five already.
        if (Math.Clamp(rx, 0f, w * 0.5f) < 0.75f || Math.Clamp(ry, 0f, h * 0.5f) < 0.75f)
        {
            return false;
        }

        float ix = MathF.Floor(x), iy = MathF.Floor(y);
        var key = new Key(w, h, rx, ry, x - ix, y - iy, Pack(top), Pack(bottom), Pack(outline), outlineWidth);

        // How long this widget's shape has looked the same (an animated one never settles, and costs nothing here).
        if (!_slots.TryGetValue(owner, out Slot? slot))
        {
            slot = new Slot();
            _slots.Add(owner, slot);
        }

        if (slot.LastFrame != _frame)
        {
            slot.Seen = slot.LastFrame == _frame - 1 && slot.Key == key ? slot.Seen + 1 : 1;
            slot.Key = key;
            slot.LastFrame = _frame;
        }

        if (slot.Seen < StableFrames)
        {
            return false;
        }

        if (!_entries.TryGetValue(key, out Entry? e))
        {
            if (_paintedThisFrame || _entries.Count >= MaxEntries || _pixels + ((w + (2 * Pad) + 1) * (h + (2 * Pad) + 1)) > MaxPixels)
            {
                return false;
            }

            _paintedThisFrame = true;
            e = new Entry();
            _entries.Add(key, e);
            Paint(e, shapes, key, top, bottom, outline);
            _pixels += e.Texture.Width * e.Texture.Height;
        }

        e.LastFrame = _frame;
        if (e.Texture.Id == 0)
        {
            return false;
        }

        // Painted pictures are stored upside down.
        UiShapes.Textured(e.Texture.Id, ix - Pad, iy - Pad, e.Texture.Width, e.Texture.Height, 0f, 1f, 1f, 0f, RlColor.White);
        return true;
    }

    /// <summary>Lets go of pictures not drawn for a while.</summary>
    public void Trim()
    {
        if (_frame % 30 != 0)
        {
            return;
        }

        foreach (KeyValuePair<Key, Entry> kv in _entries)
        {
            if (_frame - kv.Value.LastFrame > KeepFrames)
            {
                _expired.Add(kv.Key);
            }
        }

        for (int i = 0; i < _expired.Count; i++)
        {
            if (_entries.Remove(_expired[i], out Entry? e) && e.Texture.Id != 0)
            {
                _pixels -= e.Texture.Width * e.Texture.Height;
                Raylib.UnloadTexture(e.Texture);
            }
        }

        foreach (KeyValuePair<object, Slot> kv in _slots)
        {
            if (_frame - kv.Value.LastFrame > KeepFrames)
            {
                _expiredSlots.Add(kv.Key);
            }
        }

        for (int i = 0; i < _expiredSlots.Count; i++)
        {
            _slots.Remove(_expiredSlots[i]);
        }

        _expired.Clear();
        _expiredSlots.Clear();
    }

    public void Unload()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0)
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }

        _entries.Clear();
        _slots.Clear();
        _pixels = 0;
    }

    // Through a render target made for the painting, read back, turned into straight alpha and uploaded as a
    // plain texture (the software renderer stalls on sampling a texture once drawn into).
    private static void Paint(Entry e, UiShapes shapes, Key key, RlColor top, RlColor bottom, RlColor outline)
    {
        int tw = (int)MathF.Ceiling(key.Fx + key.W) + (2 * Pad);
        int th = (int)MathF.Ceiling(key.Fy + key.H) + (2 * Pad);
        RenderTexture2D target = Raylib.LoadRenderTexture(tw, th);
        if (target.Id == 0)
        {
            return;
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        shapes.Begin();
        shapes.Draw(Pad + key.Fx, Pad + key.Fy, key.W, key.H, key.Rx, key.Ry, top, bottom, outline, key.OutlineWidth);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Image painted = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (painted.Data == null || painted.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UnloadImage(painted);
            return;
        }

        // The picture holds colour times coverage; the screen blends straight colour by coverage.
        byte* p = (byte*)painted.Data;
        int n = painted.Width * painted.Height;
        for (int i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            if (a == 0)
            {
                p[0] = p[1] = p[2] = 0;
            }
            else if (a < 255)
            {
                p[0] = (byte)Math.Min(255, ((p[0] * 255) + (a / 2)) / a);
                p[1] = (byte)Math.Min(255, ((p[1] * 255) + (a / 2)) / a);
                p[2] = (byte)Math.Min(255, ((p[2] * 255) + (a / 2)) / a);
            }
        }

        e.Texture = Raylib.LoadTextureFromImage(painted);
        Raylib.UnloadImage(painted);
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
    }

    private static uint Pack(RlColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private readonly record struct Key(float W, float H, float Rx, float Ry, float Fx, float Fy, uint Top, uint Bottom, uint Outline, float OutlineWidth);

    private sealed class Entry
    {
        public Texture2D Texture;
        public int LastFrame;
    }

    private sealed class Slot
    {
        public Key Key;
        public int Seen;
        public int LastFrame = int.MinValue;
    }
}
