using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.UI;

/// <summary>Something the interface draws in its widget's rectangle: an image, a text or a slider.</summary>
public abstract class Graphic : Behaviour
{
    private Widget? _widget;

    /// <summary>Tint; its alpha is not clamped here (fades may overshoot), the renderer clamps.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Catch the pointer (and block what lies below) even without a pointer handler on the object.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The widget on this object, added when missing.</summary>
    public Widget Widget
    {
        get
        {
            if (_widget == null || _widget.IsDestroyed)
            {
                _widget = GameObject.GetComponent<Widget>() ?? GameObject.AddComponent<Widget>();
            }

            return _widget;
        }
    }

    /// <summary>The colour's alpha times the widget's alpha down the hierarchy, clamped to 0..1.</summary>
    public float DrawAlpha => Math.Clamp(Color.A * Widget.EffectiveAlpha, 0f, 1f);

    protected override void Awake() => _ = Widget;
}
