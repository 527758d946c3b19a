using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.UI;

/// <summary>
/// What a pointer event handler is told. One instance per pointer is reused from event to event,
/// so read it during the call and do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse (touch 0), 1 and up for extra touches.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The position in canvas units (origin bottom-left, y up).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Movement for this drag event in canvas units, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement for this drag event in window pixels, y down.</summary>
    public Vector2 PixelDelta { get; internal set; }

    /// <summary>Where the pointer went down, window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for the second click of a double click.</summary>
    public int ClickCount { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The topmost widget object under the pointer now (null over the world).</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PressTarget { get; internal set; }
}
