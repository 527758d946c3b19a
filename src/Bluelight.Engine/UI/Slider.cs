using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Engine.UI;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: the background in
/// <see cref="Graphic.Color"/>, the filled part in <see cref="FillColor"/>. Interactable sliders follow the pointer.
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Slider()
    {
        Color = new Color(0f, 0f, 0f, 0.5f);
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>Setting it below the value clamps the value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            float lo = Math.Min(_min, _max);
            float hi = Math.Max(_min, _max);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }

            if (v != _value)
            {
                _value = v;
                ValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public Color FillColor { get; set; } = Color.White;

    /// <summary>Corner radius of background and fill, canvas units.</summary>
    public float CornerRadius { get; set; } = 4f;

    /// <summary>Gap between the background's edge and the fill, canvas units.</summary>
    public float FillInset { get; set; }

    /// <summary>Dragging or pressing on the slider sets its value; off by default (display bars).</summary>
    public bool Interactable { get; set; }

    public event Action<float>? ValueChanged;

    bool IPointerHandler.AcceptsPointer => Interactable;

    /// <summary>The filled part in window pixels, inside <paramref name="screenRect"/>.</summary>
    public Rect FillRect(Rect screenRect)
    {
        float inset = FillInset * Widget.PixelScale;
        float x = screenRect.X + inset;
        float y = screenRect.Y + inset;
        float w = Math.Max(0f, screenRect.Width - (2f * inset));
        float h = Math.Max(0f, screenRect.Height - (2f * inset));
        float t = NormalizedValue;
        return Direction switch
        {
            SliderDirection.RightToLeft => new Rect(x + (w * (1f - t)), y, w * t, h),
            SliderDirection.BottomToTop => new Rect(x, y + (h * (1f - t)), w, h * t),
            SliderDirection.TopToBottom => new Rect(x, y, w, h * t),
            _ => new Rect(x, y, w * t, h),
        };
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    private void Follow(Vector2 pixels)
    {
        if (!Interactable)
        {
            return;
        }

        Rect r = Widget.ScreenRect;
        float t = Direction switch
        {
            SliderDirection.RightToLeft => 1f - ((pixels.X - r.X) / Math.Max(1f, r.Width)),
            SliderDirection.BottomToTop => 1f - ((pixels.Y - r.Y) / Math.Max(1f, r.Height)),
            SliderDirection.TopToBottom => (pixels.Y - r.Y) / Math.Max(1f, r.Height),
            _ => (pixels.X - r.X) / Math.Max(1f, r.Width),
        };
        NormalizedValue = t;
    }
}
