using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.UI;

/// <summary>
/// A rectangle on the interface canvas, placed relative to its parent widget (or the canvas) by anchors,
/// pivot and offsets, with the usual rect-transform rules. Coordinates are canvas units with y up.
/// The object's transform LocalScale (x, y) scales the widget and its children about its pivot; position
/// and rotation of the transform are not used. Draw order is hierarchy order (later siblings on top);
/// an object inactive in the hierarchy is neither drawn nor hit.
/// </summary>
public sealed class Widget : Behaviour
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point (fraction of the own size) that sits at the anchored position and that scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot position relative to the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the distance between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>False: the widget and its children take no pointer events (they still block what lies below).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Catch the pointer even with no graphic or handler (an invisible hit area, a blocker).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplies the alpha of this widget's graphics and all below it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Own rectangle in the parent's space before this widget's scale (canvas units, y up). Set by layout.</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>Own size in canvas units before scaling. Set by layout.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>Final rectangle on the canvas (canvas units, origin bottom-left, y up). Set by layout.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>Final rectangle in window pixels (origin top-left, y down). Set by layout.</summary>
    public Rect ScreenRect { get; internal set; }

    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Window pixels per canvas unit for this widget, canvas scale times the scales above it.</summary>
    public float PixelScale { get; internal set; } = 1f;

    public float EffectiveAlpha { get; internal set; } = 1f;

    public bool EffectiveInteractable { get; internal set; } = true;

    /// <summary>The pointer can land on this widget (raycast target, or a pointer handler on the object).</summary>
    public bool IsHitTarget { get; internal set; }

    /// <summary>The canvas that laid this widget out last.</summary>
    public Canvas? Canvas { get; internal set; }

    internal int LayoutStamp { get; set; }

    internal UISystem? System { get; set; }

    /// <summary>Laid out in the latest layout pass and active in the hierarchy.</summary>
    public bool IsVisible => System != null && LayoutStamp == System.LayoutStamp && GameObject.ActiveInHierarchy;

    /// <summary>Creates a child object carrying a widget.</summary>
    public static Widget Create(GameObject parent, string name)
    {
        GameObject go = parent.Scene.CreateObject(name, parent);
        return go.AddComponent<Widget>();
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>
    /// Fixed size at one anchor point of the parent; the pivot defaults to the anchor, so (0, 1) with
    /// position (20, -20) puts the top-left corner 20 units in from the parent's top-left corner.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }
}
