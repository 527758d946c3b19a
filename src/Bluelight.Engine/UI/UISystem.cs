/*
 * Keeps the canvases in order, lays out their widget trees and turns mouse and touch state into
 * handler calls. ProcessFrame runs Layout before RoutePointers, because Raycast depends on the hit
 * list and screen rectangles that Layout writes. Visit walks a tree with a Frame passed by value
 * and fills the lists back to front, so searches for the topmost widget run from the end. A
 * Pointer carries press, drag and click state from frame to frame; the targets Press picks stay
 * fixed until Release. FindOwner chooses the object for an event and Dispatch calls its handlers.
 */
using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.UI;

/// <summary>
/// The scene's interface: lays out every enabled <see cref="Canvas"/>, hit-tests widgets and delivers
/// pointer events from the scene's <see cref="InputState"/>. One per scene (<see cref="Of"/>); the first
/// canvas update of each frame runs <see cref="ProcessFrame"/>, and the renderer calls <see cref="Layout"/>
/// again before drawing so changes made later in the frame are drawn.
/// </summary>
public sealed class UISystem
{
    /// <summary>
    /// Slot 0 is the mouse, and a touch's finger id is its slot, so ids 1 to InputState.MaxTouches
    /// fit.
    /// </summary>
    private const int MaxPointers = InputState.MaxTouches + 1;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Widget> _widgets = new();
    private readonly List<Graphic> _graphics = new();
    /// <summary>
    /// The part of _widgets that catches the pointer, in the same back-to-front order.
    /// </summary>
    private readonly List<Widget> _hitTargets = new();
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private ITextMeasurer _measurer = new FixedAdvanceTextMeasurer(0.55f, 0.6f);
    /// <summary>
    /// Starts at -1 so that frame 0 is processed too.
    /// </summary>
    private int _lastProcessedFrame = -1;
    /// <summary>
    /// Source of EnableIndex, which breaks ties between canvases of equal SortOrder: the one
    /// enabled later goes on top.
    /// </summary>
    private int _enableCounter;
    private bool _warnedNoInput;

    public UISystem(EngineScene scene)
    {
        Scene = scene;
        for (int i = 0; i < MaxPointers; i++)
        {
            _pointers[i] = new Pointer(i);
        }
    }

    public EngineScene Scene { get; }

    /// <summary>Font metrics for text layout; the desktop host sets its renderer here.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        // Null falls back to fixed metrics. Texts compare the measurer by reference, so a new one
        // makes them lay out again in the next pass.
        set => _measurer = value ?? new FixedAdvanceTextMeasurer(0.55f, 0.6f);
    }

    /// <summary>Two clicks on the same object within this many real seconds make a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>Pixels a pressed pointer must travel before a drag starts.</summary>
    public float DragThreshold { get; set; } = 5f;

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Canvas size in canvas units (at least 1280×720).</summary>
    public Vector2 CanvasSize { get; private set; } = new(CanvasScaling.ReferenceWidth, CanvasScaling.ReferenceHeight);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Visible widgets in draw order (back to front), as of the last layout.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>Enabled graphics of visible widgets in draw order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    private readonly List<Bluelight.Engine.Rendering.RenderTexture> _paintAhead = new();

    /// <summary>Pictures the host is asked to paint before any image shows them, one a frame, oldest first.</summary>
    public IReadOnlyList<Bluelight.Engine.Rendering.RenderTexture> PicturesToPaint => _paintAhead;

    /// <summary>
    /// Asks for <paramref name="picture"/> to be painted now, while nothing needs the frame (under a loading
    /// screen), rather than in the first frame that shows it.
    /// </summary>
    public void PaintAhead(Bluelight.Engine.Rendering.RenderTexture picture)
    {
        // A picture still waiting isn't queued twice; once removed it can be asked for again.
        if (!_paintAhead.Contains(picture))
        {
            _paintAhead.Add(picture);
        }
    }

    /// <summary>The host painted the oldest picture asked for.</summary>
    public void PaintedAhead()
    {
        if (_paintAhead.Count > 0)
        {
            _paintAhead.RemoveAt(0);
        }
    }

    /// <summary>Raised by every layout pass.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>The topmost widget object under the mouse after the last event pass.</summary>
    public GameObject? Hovered => _pointers[0].Hit?.GameObject;

    /// <summary>The scene's interface, created and registered on first use.</summary>
    public static UISystem Of(EngineScene scene)
    {
        UISystem? ui = scene.Services.Get<UISystem>();
        if (ui == null)
        {
            ui = new UISystem(scene);
            scene.Services.Set(ui);
        }

        return ui;
    }

    /// <summary>Some pointer (the mouse, or a finger that is down) is over a widget that catches it.</summary>
    public bool IsPointerOverUI()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            // A touch slot keeps its last Hit after the finger lifts, so touches must also be
            // pressed; the mouse counts by hovering alone.
            if (_pointers[i].Hit != null && (i == 0 || _pointers[i].Pressed))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The cast to uint turns a negative id into a huge number, so one comparison rejects both ends
    /// of the range.
    /// </summary>
    public bool IsPointerOverUI(int pointerId)
        => (uint)pointerId < MaxPointers && _pointers[pointerId].Hit != null && (pointerId == 0 || _pointers[pointerId].Pressed);

    /// <summary>The topmost visible widget that catches the pointer at a window position, or null.</summary>
    public Widget? Raycast(Vector2 pixels)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            Widget w = _hitTargets[i];
            if (w.ScreenRect.Contains(pixels))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>
    /// The topmost visible, interactable widget with a press or click handler whose object name equals
    /// <paramref name="name"/> (ignoring case); failing that, the topmost whose caption does (the text of a
    /// label on it or below it, mark-up stripped, runs of white space read as one space).
    /// </summary>
    public Widget? FindClickable(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        // Names are tried over the whole list before captions, so a name match at the back wins
        // over a caption match at the front.
        string wanted = name.Trim();
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            Widget w = _widgets[i];
            if (IsClickable(w) && string.Equals(w.GameObject.Name.Trim(), wanted, StringComparison.OrdinalIgnoreCase))
            {
                return w;
            }
        }

        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            Widget w = _widgets[i];
            if (!IsClickable(w))
            {
                continue;
            }

            // Only the one Text this lookup returns is compared; further labels under the widget
            // are not tried.
            Text? caption = w.GameObject.GetComponentInChildren<Text>();
            if (caption != null && CaptionEquals(caption.PlainText, wanted))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Lays out for the window size from the input (if any), then routes this frame's pointer events. Runs once per scene frame.</summary>
    public void ProcessFrame()
    {
        int frame = Scene.Time.FrameCount;
        if (frame == _lastProcessedFrame)
        {
            return;
        }

        // Set before the work, so another canvas updating in this frame, or a handler that calls
        // back in, returns at once and events aren't delivered twice.
        _lastProcessedFrame = frame;
        InputState? input = Scene.Services.Get<InputState>();
        if (input == null)
        {
            // Warns once rather than every frame; layout goes on with the last known window size,
            // so the interface still draws.
            if (!_warnedNoInput)
            {
                _warnedNoInput = true;
                Scene.Log.LogWarning("Interface has no input: no InputState is registered with the scene.");
            }

            Layout(WindowWidth, WindowHeight);
            return;
        }

        Layout(input.WindowWidth, input.WindowHeight);
        RoutePointers(input);
    }

    /// <summary>Computes every visible widget's rectangles, the draw and hit lists, and text layouts.</summary>
    public void Layout(int windowWidth, int windowHeight)
    {
        // A window reported as 0 pixels wide or high is treated as 1, which keeps zero sizes out
        // of the scale calculation.
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = CanvasScaling.ScaleFor(WindowWidth, WindowHeight);
        // At a scale of 1.5, for example, 1920×1080 pixels make 1280×720 units.
        CanvasSize = new Vector2(WindowWidth / Scale, WindowHeight / Scale);
        // Raised before the walk and copied to the widgets it reaches, so a widget with an older
        // stamp was not part of the latest pass.
        LayoutStamp++;
        _widgets.Clear();
        _graphics.Clear();
        _hitTargets.Clear();
        // The starting frame covers the whole canvas with unit scale, no shift, full alpha and
        // interaction on; Visit multiplies or combines these on the way down.
        var root = new Frame(new Rect(0f, 0f, CanvasSize.X, CanvasSize.Y), Vector2.One, Vector2.Zero, 1f, true);
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsActiveAndEnabled)
            {
                Visit(c.Transform, c, root, isRoot: true);
            }
        }
    }

    /// <summary>
    /// Adding a canvas that is already listed changes nothing. One that was removed and added again
    /// gets a higher EnableIndex and so rises above its equals.
    /// </summary>
    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableIndex = _enableCounter++;
            _canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Orders by SortOrder, then EnableIndex. Layout walks the list as it stands, so a changed
    /// SortOrder shows only after this has run.
    /// </summary>
    internal void SortCanvases()
    {
        // Insertion sort: stable and allocation-free on a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            // With sort orders 0, 5, 0 in enabling order, the third canvas passes the 5 but stops
            // after the first 0.
            while (j >= 0 && (_canvases[j].SortOrder > c.SortOrder || (_canvases[j].SortOrder == c.SortOrder && _canvases[j].EnableIndex > c.EnableIndex)))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Lays out one object and then its children. The position is resolved in unscaled coordinates,
    /// and the Frame's scale and shift turn it into canvas units.
    /// </summary>
    private void Visit(Transform t, Canvas canvas, Frame parent, bool isRoot)
    {
        GameObject go = t.GameObject;
        // Returning here drops the whole subtree, so its widgets keep the values of an earlier
        // pass and are missing from the lists.
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        if (!isRoot && go.GetComponent<Canvas>() != null)
        {
            return; // A nested canvas is a root of its own.
        }

        // Frame is a struct, so this copy can change without touching the parent's or a sibling's.
        // An object without a Widget hands the parent's frame on unchanged and its own transform
        // is not read.
        Frame frame = parent;
        Widget? w = go.GetComponent<Widget>();
        if (w != null)
        {
            Rect local;
            Vector2 scale;
            if (isRoot)
            {
                // A canvas root fills the canvas; its anchors, size and local scale are ignored.
                local = parent.Local;
                scale = Vector2.One;
            }
            else
            {
                Rect pr = parent.Local;
                // Anchors are fractions of the parent and SizeDelta adds to the span between them.
                // In a parent from 0 to 200, anchors 0.25 and 0.75 give 50 and 150; SizeDelta -20
                // leaves a size of 80, and a pivot of 0.5 puts the pivot at 100 and the minimum at
                // 60.
                Vector2 aMin = pr.Min + (w.AnchorMin * pr.Size);
                Vector2 aMax = pr.Min + (w.AnchorMax * pr.Size);
                Vector2 size = aMax - aMin + w.SizeDelta;
                Vector2 pivotPos = aMin + ((aMax - aMin) * w.Pivot) + w.AnchoredPosition;
                Vector2 min = pivotPos - (size * w.Pivot);
                local = new Rect(min.X, min.Y, size.X, size.Y);
                Vector3 ls = t.LocalScale;
                scale = new Vector2(ls.X, ls.Y);
                // Chosen so that scaling leaves the pivot in place: with the pivot at 100, scale
                // 0.5 and an unscaled parent, the shift is 50, and 100 × 0.5 + 50 is 100 again.
                frame.T = parent.T + (parent.S * pivotPos * (Vector2.One - scale));
            }

            frame.S = parent.S * scale;
            frame.Local = local;
            frame.Alpha = parent.Alpha * w.Alpha;
            frame.Interactable = parent.Interactable && w.Interactable;

            Vector2 wmin = (local.Min * frame.S) + frame.T;
            Vector2 wsize = local.Size * frame.S;
            // A mirrored scale or a negative size would give a rectangle that contains no point,
            // so the corner moves and the size turns positive: minimum 100 with width -40 becomes
            // 60 with width 40.
            if (wsize.X < 0f)
            {
                wmin.X += wsize.X;
                wsize.X = -wsize.X;
            }

            if (wsize.Y < 0f)
            {
                wmin.Y += wsize.Y;
                wsize.Y = -wsize.Y;
            }

            w.LocalRect = local;
            w.CanvasRect = new Rect(wmin.X, wmin.Y, wsize.X, wsize.Y);
            // Canvas y runs up and window y runs down, so the widget's top edge becomes the
            // rectangle's y. At scale 1 and canvas height 720, a bottom of 20 and a height of 100
            // give 720 - 120 = 600.
            w.ScreenRect = new Rect(wmin.X * Scale, (CanvasSize.Y - (wmin.Y + wsize.Y)) * Scale, wsize.X * Scale, wsize.Y * Scale);
            // Taken from the vertical scale without its sign, so text and insets don't grow with a
            // sideways stretch or turn negative when mirrored.
            w.PixelScale = Scale * MathF.Abs(frame.S.Y);
            w.EffectiveAlpha = frame.Alpha;
            w.EffectiveInteractable = frame.Interactable;
            w.Canvas = canvas;
            w.System = this;
            w.LayoutStamp = LayoutStamp;
            _widgets.Add(w);

            bool hit = w.RaycastTarget;
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c is Graphic g)
                {
                    _graphics.Add(g);
                    hit |= g.RaycastTarget;
                    if (g is Text text)
                    {
                        // Must follow the assignments of ScreenRect and PixelScale above, which it
                        // lays out against; it returns early when nothing has changed.
                        text.EnsureLayout(w.ScreenRect, w.PixelScale, _measurer);
                    }
                }

                if (c is IPointerHandler h && h.AcceptsPointer)
                {
                    hit = true;
                }
            }

            // EffectiveInteractable plays no part here: a widget that is switched off still covers
            // what lies behind it, and FindOwner then finds no handler for it.
            w.IsHitTarget = hit;
            if (hit)
            {
                _hitTargets.Add(w);
            }
        }

        // Children come after their parent in the lists, so they draw over it and are hit before
        // it.
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), canvas, frame, isRoot: false);
        }
    }

    private void RoutePointers(InputState input)
    {
        Pointer mouse = _pointers[0];
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        bool held = input.GetMouseButton(0);
        Route(mouse, input.MousePosition, down, held, up, hoverAlways: true);

        // One bit per finger id seen in this frame, so finger 3 sets the value 8.
        int seen = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            // Id 0 is left out because slot 0 has just been routed as the mouse; higher ids have
            // no slot.
            if (touch.FingerId <= 0 || touch.FingerId >= MaxPointers)
            {
                continue;
            }

            Pointer p = _pointers[touch.FingerId];
            seen |= 1 << touch.FingerId;
            bool tDown = touch.Phase == TouchPhase.Began;
            bool tUp = touch.Phase == TouchPhase.Ended;
            Route(p, touch.Position, tDown, !tUp, tUp, hoverAlways: false);
        }

        // A finger that vanished without an end (device reset) is released where it was.
        for (int id = 1; id < MaxPointers; id++)
        {
            Pointer p = _pointers[id];
            // Hover alone is reason enough, so that the exit event still goes out. Route clears
            // both conditions, so a lost finger isn't handled again. The release counts like a
            // normal one and can complete a click.
            if ((seen & (1 << id)) == 0 && (p.Pressed || p.HoverTarget != null))
            {
                Route(p, p.LastPosition, false, false, p.Pressed, hoverAlways: false);
            }
        }
    }

    /// <summary>
    /// Brings one pointer up to date: hit test, press, move and release, then hover. The same event
    /// object is refilled here, and the deltas are zeroed so that only drag events carry movement.
    /// </summary>
    private void Route(Pointer p, Vector2 pos, bool down, bool held, bool up, bool hoverAlways)
    {
        Widget? hit = Raycast(pos);
        p.Hit = hit;
        PointerEventData e = p.Data;
        e.PointerId = p.Id;
        e.Position = pos;
        e.CanvasPosition = CanvasScaling.PixelsToCanvas(pos, WindowWidth, WindowHeight);
        e.Hovered = hit?.GameObject;
        e.Delta = Vector2.Zero;
        e.PixelDelta = Vector2.Zero;

        // A release followed by a new press inside one frame: handle the release first.
        if (up && down && held)
        {
            Release(p, hit, pos);
            Press(p, hit, pos);
        }
        else
        {
            // A press and release within one frame that ends with the button up runs Press and
            // then Release, so a very quick click is not lost.
            if (down)
            {
                Press(p, hit, pos);
            }

            if (p.Pressed && !down)
            {
                MoveWhilePressed(p, pos);
            }

            if (up)
            {
                Release(p, hit, pos);
            }
        }

        // The mouse hovers whenever it is over something; a finger only while it is down, so
        // lifting it sends an exit.
        bool hovering = hoverAlways || (p.Pressed && held);
        GameObject? hover = hovering ? FindOwner<IPointerEnterHandler, IPointerExitHandler>(hit) : null;
        // Owners are compared, not widgets, so moving between two children of one button raises
        // neither event. HoverTarget changes before the calls, and exit goes out before enter.
        if (!ReferenceEquals(hover, p.HoverTarget))
        {
            GameObject? old = p.HoverTarget;
            p.HoverTarget = hover;
            Dispatch<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
            Dispatch<IPointerEnterHandler>(hover, e, static (h, d) => h.OnPointerEnter(d));
        }

        p.LastPosition = pos;
    }

    /// <summary>
    /// Fixes the targets for the whole press. They are searched for separately and may differ: a
    /// button inside a draggable panel can take the click while the panel takes the drag.
    /// </summary>
    private void Press(Pointer p, Widget? hit, Vector2 pos)
    {
        PointerEventData e = p.Data;
        p.Pressed = true;
        p.Dragging = false;
        p.PressPosition = pos;
        p.LastPosition = pos;
        p.DownTarget = FindOwner<IPointerDownHandler, IPointerDownHandler>(hit);
        p.UpTarget = FindOwner<IPointerUpHandler, IPointerUpHandler>(hit);
        p.ClickTarget = FindOwner<IPointerClickHandler, IPointerDoubleClickHandler>(hit);
        // An object that handles only the end of a drag is used when none from the hit upwards
        // handles its start or movement.
        p.DragTarget = FindOwner<IDragHandler, IBeginDragHandler>(hit) ?? FindOwner<IEndDragHandler, IEndDragHandler>(hit);
        e.PressPosition = pos;
        e.Dragging = false;
        e.PressTarget = p.DownTarget ?? p.ClickTarget ?? p.UpTarget;
        Dispatch<IPointerDownHandler>(p.DownTarget, e, static (h, d) => h.OnPointerDown(d));
    }

    /// <summary>
    /// Starts or continues a drag. Without a DragTarget, Dragging stays false however far the
    /// pointer goes, so such a press can still end in a click.
    /// </summary>
    private void MoveWhilePressed(Pointer p, Vector2 pos)
    {
        if (p.DragTarget == null)
        {
            return;
        }

        PointerEventData e = p.Data;
        if (!p.Dragging)
        {
            // With a threshold of 5, a move to 3 pixels from the press does nothing; one to 6
            // starts the drag, and its first delta is the full 6, so the dragged object doesn't
            // lag behind.
            if (Vector2.Distance(pos, p.PressPosition) < DragThreshold)
            {
                return;
            }

            p.Dragging = true;
            e.Dragging = true;
            SetDelta(e, pos - p.PressPosition);
            p.LastPosition = pos;
            Dispatch<IBeginDragHandler>(p.DragTarget, e, static (h, d) => h.OnBeginDrag(d));
            Dispatch<IDragHandler>(p.DragTarget, e, static (h, d) => h.OnDrag(d));
            return;
        }

        // A pointer held still sends no drag events.
        if (pos != p.LastPosition)
        {
            SetDelta(e, pos - p.LastPosition);
            p.LastPosition = pos;
            Dispatch<IDragHandler>(p.DragTarget, e, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>
    /// Ends a press in a fixed order: last movement, up, end of drag, click, double click. Without
    /// a press it does nothing, so a button that went down elsewhere causes no events here.
    /// </summary>
    private void Release(Pointer p, Widget? hit, Vector2 pos)
    {
        if (!p.Pressed)
        {
            return;
        }

        PointerEventData e = p.Data;

        // Movement in the release frame still reaches the drag handler first.
        MoveWhilePressed(p, pos);
        e.Delta = Vector2.Zero;
        e.PixelDelta = Vector2.Zero;
        Dispatch<IPointerUpHandler>(p.UpTarget, e, static (h, d) => h.OnPointerUp(d));
        bool dragged = p.Dragging;
        if (dragged)
        {
            Dispatch<IEndDragHandler>(p.DragTarget, e, static (h, d) => h.OnEndDrag(d));
        }

        GameObject? clickTarget = p.ClickTarget;
        // A click needs the release to resolve to the same owner as the press, and a press that
        // became a drag never clicks.
        if (!dragged && clickTarget != null && ReferenceEquals(FindOwner<IPointerClickHandler, IPointerDoubleClickHandler>(hit), clickTarget))
        {
            float now = Scene.Time.UnscaledTime;
            // A double click can't be the first half of another: with the default limit, clicks at
            // 0, 0.2 and 0.4 seconds count 1, 2 and 1.
            bool isDouble = ReferenceEquals(p.LastClickTarget, clickTarget) && !p.LastClickWasDouble && now - p.LastClickTime <= DoubleClickTime;
            e.ClickCount = isDouble ? 2 : 1;
            p.LastClickTarget = clickTarget;
            p.LastClickTime = now;
            p.LastClickWasDouble = isDouble;
            Dispatch<IPointerClickHandler>(clickTarget, e, static (h, d) => h.OnPointerClick(d));
            if (isDouble)
            {
                Dispatch<IPointerDoubleClickHandler>(clickTarget, e, static (h, d) => h.OnPointerDoubleClick(d));
            }
        }

        // Cleared after the handlers have run, since the calls above use the targets. The
        // LastClick fields stay, because the next release compares against them.
        p.Pressed = false;
        p.Dragging = false;
        e.Dragging = false;
        p.DownTarget = null;
        p.UpTarget = null;
        p.ClickTarget = null;
        p.DragTarget = null;
    }

    private void SetDelta(PointerEventData e, Vector2 pixelDelta)
    {
        e.PixelDelta = pixelDelta;
        // Divides by Scale and flips y: at scale 2, 10 pixels right and 6 down become (5, -3).
        e.Delta = new Vector2(pixelDelta.X / Scale, -pixelDelta.Y / Scale);
    }

    /// <summary>The nearest object from the hit widget upwards with an enabled handler of either kind.</summary>
    private static GameObject? FindOwner<TA, TB>(Widget? hit)
        where TA : class
        where TB : class
    {
        // Checking the hit widget is enough, as its EffectiveInteractable already combines those
        // of the widgets above it. An ancestor gets no event through a widget that is switched
        // off.
        if (hit == null || !hit.EffectiveInteractable)
        {
            return null;
        }

        Transform? t = hit.Transform;
        while (t != null)
        {
            GameObject go = t.GameObject;
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                // A handler that refuses the pointer, such as a Slider with Interactable off, is
                // passed over and the search goes on upwards.
                if ((c is TA || c is TB) && c.IsActiveAndEnabled && (c is not IPointerHandler h || h.AcceptsPointer))
                {
                    return go;
                }
            }

            // The canvas object's own components have been tried by now; handlers above it are out
            // of reach.
            if (go.GetComponent<Canvas>() != null)
            {
                return null;
            }

            t = t.Parent;
        }

        return null;
    }

    /// <summary>
    /// Calls every enabled, accepting component of the target that implements T, in component
    /// order. A handler that throws is logged, and the remaining handlers and pointers still get
    /// their events. A null or destroyed target is skipped, so callers needn't check.
    /// </summary>
    private void Dispatch<T>(GameObject? target, PointerEventData e, Action<T, PointerEventData> call)
        where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is T h && c.IsActiveAndEnabled && (c is not IPointerHandler ph || ph.AcceptsPointer))
            {
                try
                {
                    call(h, e);
                }
                catch (Exception ex)
                {
                    Scene.Log.LogError("Pointer event handler failed: " + ex.Message);
                }
            }
        }
    }

    private static bool IsClickable(Widget w)
    {
        if (!w.EffectiveInteractable)
        {
            return false;
        }

        IReadOnlyList<Component> comps = w.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // The cast is unconditional, so a component with one of these four interfaces must
            // also be an IPointerHandler.
            if ((c is IPointerClickHandler || c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerDoubleClickHandler)
                && c.IsActiveAndEnabled && ((IPointerHandler)c).AcceptsPointer)
            {
                return true;
            }
        }

        return false;
    }

    private static bool CaptionEquals(string caption, string wanted)
    {
        // Compare with white space runs folded to one space, so "PLAY\nPatrol" matches "play patrol".
        int i = 0;
        int j = 0;
        ReadOnlySpan<char> a = caption.AsSpan().Trim();
        ReadOnlySpan<char> b = wanted.AsSpan().Trim();
        while (i < a.Length && j < b.Length)
        {
            bool wa = char.IsWhiteSpace(a[i]);
            bool wb = char.IsWhiteSpace(b[j]);
            if (wa && wb)
            {
                while (i < a.Length && char.IsWhiteSpace(a[i]))
                {
                    i++;
                }

                while (j < b.Length && char.IsWhiteSpace(b[j]))
                {
                    j++;
                }

                continue;
            }

            // White space on one side only is a mismatch, so "Play now" doesn't equal "Playnow".
            if (wa != wb || char.ToUpperInvariant(a[i]) != char.ToUpperInvariant(b[j]))
            {
                return false;
            }

            i++;
            j++;
        }

        // Both sides must be used up, otherwise "Play" would match "Play now".
        return i == a.Length && j == b.Length;
    }

    /// <summary>
    /// What a widget passes down to its children. A point in Local's coordinates reaches canvas
    /// units as point × S + T.
    /// </summary>
    private struct Frame
    {
        public Rect Local;
        public Vector2 S;
        public Vector2 T;
        public float Alpha;
        public bool Interactable;

        public Frame(Rect local, Vector2 s, Vector2 t, float alpha, bool interactable)
        {
            Local = local;
            S = s;
            T = t;
            Alpha = alpha;
            Interactable = interactable;
        }
    }

    /// <summary>
    /// State of one mouse or finger that outlives a frame. The down, up, click and drag targets are
    /// set only between Press and Release, while Hit is refreshed by each Route call.
    /// </summary>
    private sealed class Pointer
    {
        public readonly int Id;
        public readonly PointerEventData Data = new();
        public Widget? Hit;
        public GameObject? HoverTarget;
        public GameObject? DownTarget;
        public GameObject? UpTarget;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
        public GameObject? LastClickTarget;
        public float LastClickTime = -100f;
        public bool LastClickWasDouble;
        public bool Pressed;
        public bool Dragging;
        public Vector2 PressPosition;
        public Vector2 LastPosition;

        public Pointer(int id) => Id = id;
    }
}
