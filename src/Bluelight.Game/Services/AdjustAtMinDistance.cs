using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Services;

/// <summary>
/// Keeps one side of a widget at least <see cref="MarginDistance"/> canvas units away from another
/// widget, so controls do not overlap on small or narrow windows. Only the chosen side moves, and only
/// away from the target; once the widget has grown beyond its first laid-out size, the side goes back
/// to where the scene put it. Works in canvas units on widgets under unscaled parents.
/// <para>Create: <c>var keep = button.AddComponent&lt;AdjustAtMinDistance&gt;(); keep.TargetWidget = other;
/// keep.MarginDistance = 20; keep.SelfSideToAdjust = AdjustAtMinDistance.Sides.Left;
/// keep.SelectedRunOn = AdjustAtMinDistance.RunOn.EveryFrame;</c></para>
/// </summary>
public class AdjustAtMinDistance : Behaviour
{
    public enum Sides
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public enum RunOn
    {
        Created = 0,
        Started = 1,
        Enabled = 2,
        EveryFrame = 3,
    }

    public Widget? TargetWidget;

    public float MarginDistance;

    public Sides SelfSideToAdjust;

    public RunOn SelectedRunOn;

    public Widget? SelfWidget;

    /// <summary>The adjusted side's anchor as the scene set it: fraction of the parent and offset.</summary>
    public float InitialAnchorRelative;

    public float InitialAnchorAbsolute;

    public int InitialWidth;

    public int InitialHeight;

    private bool _createdCheckPending;
    private bool _remembered;

    protected override void Awake()
    {
        SelfWidget ??= GetComponent<Widget>();
        if (SelfWidget == null)
        {
            return;
        }

        InitialAnchorRelative = SideAnchor(SelfWidget);
        InitialAnchorAbsolute = SideOffset(SelfWidget);
        _remembered = true;

        // The size is known only once the interface has laid the widget out.
        _createdCheckPending = SelectedRunOn == RunOn.Created;
    }

    protected override void OnEnable()
    {
        if (SelectedRunOn == RunOn.Enabled)
        {
            Check();
        }
    }

    protected override void Start()
    {
        if (SelectedRunOn == RunOn.Started)
        {
            Check();
        }
    }

    protected override void Update()
    {
        if (SelectedRunOn == RunOn.EveryFrame || _createdCheckPending)
        {
            Check();
        }
    }

    /// <summary>Moves the side clear of the target, or restores it once the widget has grown.</summary>
    public void Check()
    {
        Widget? self = SelfWidget;
        Widget? target = TargetWidget;
        if (self == null || target == null || !_remembered)
        {
            return;
        }

        Vector2 size = self.CanvasRect.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        _createdCheckPending = false;
        if (InitialWidth == 0 && InitialHeight == 0)
        {
            InitialWidth = (int)MathF.Round(size.X);
            InitialHeight = (int)MathF.Round(size.Y);
        }

        if (MathF.Round(size.X) > InitialWidth || MathF.Round(size.Y) > InitialHeight)
        {
            Restore(self);
            return;
        }

        // Own sides measured from the target's pivot, in the target's size.
        Rect t = target.CanvasRect;
        Vector2 pivot = t.Min + (t.Size * target.Pivot);
        Rect o = self.CanvasRect;
        float w = t.Width;
        float h = t.Height;
        switch (SelfSideToAdjust)
        {
            case Sides.Left:
            {
                float edge = MathF.Round((1f - target.Pivot.X) * w);
                if (o.X - pivot.X <= MarginDistance + edge)
                {
                    MoveSide(self, (pivot.X + edge + MarginDistance) - o.X);
                }

                break;
            }

            case Sides.Bottom:
            {
                float edge = MathF.Round((1f - target.Pivot.Y) * h);
                if (o.Y - pivot.Y <= MarginDistance + edge)
                {
                    MoveSide(self, (pivot.Y + edge + MarginDistance) - o.Y);
                }

                break;
            }

            case Sides.Right:
            {
                float edge = MathF.Round(-target.Pivot.X * w);
                float right = o.X + o.Width;
                if (right - pivot.X >= edge - MarginDistance)
                {
                    MoveSide(self, (pivot.X + edge - MarginDistance) - right);
                }

                break;
            }

            case Sides.Top:
            {
                float edge = MathF.Round(-target.Pivot.Y * h);
                float top = o.Y + o.Height;
                if (top - pivot.Y >= edge - MarginDistance)
                {
                    MoveSide(self, (pivot.Y + edge - MarginDistance) - top);
                }

                break;
            }
        }
    }

    private void MoveSide(Widget self, float delta)
    {
        if (delta == 0f)
        {
            return;
        }

        switch (SelfSideToAdjust)
        {
            case Sides.Left:
                self.OffsetMin = new Vector2(self.OffsetMin.X + delta, self.OffsetMin.Y);
                break;
            case Sides.Bottom:
                self.OffsetMin = new Vector2(self.OffsetMin.X, self.OffsetMin.Y + delta);
                break;
            case Sides.Right:
                self.OffsetMax = new Vector2(self.OffsetMax.X + delta, self.OffsetMax.Y);
                break;
            default:
                self.OffsetMax = new Vector2(self.OffsetMax.X, self.OffsetMax.Y + delta);
                break;
        }
    }

    private void Restore(Widget self)
    {
        Vector2 min = self.AnchorMin;
        Vector2 max = self.AnchorMax;
        switch (SelfSideToAdjust)
        {
            case Sides.Left:
                self.AnchorMin = new Vector2(InitialAnchorRelative, min.Y);
                self.OffsetMin = new Vector2(InitialAnchorAbsolute, self.OffsetMin.Y);
                break;
            case Sides.Bottom:
                self.AnchorMin = new Vector2(min.X, InitialAnchorRelative);
                self.OffsetMin = new Vector2(self.OffsetMin.X, InitialAnchorAbsolute);
                break;
            case Sides.Right:
                self.AnchorMax = new Vector2(InitialAnchorRelative, max.Y);
                self.OffsetMax = new Vector2(InitialAnchorAbsolute, self.OffsetMax.Y);
                break;
            default:
                self.AnchorMax = new Vector2(max.X, InitialAnchorRelative);
                self.OffsetMax = new Vector2(self.OffsetMax.X, InitialAnchorAbsolute);
                break;
        }
    }

    private float SideAnchor(Widget w) => SelfSideToAdjust switch
    {
        Sides.Left => w.AnchorMin.X,
        Sides.Bottom => w.AnchorMin.Y,
        Sides.Right => w.AnchorMax.X,
        _ => w.AnchorMax.Y,
    };

    private float SideOffset(Widget w) => SelfSideToAdjust switch
    {
        Sides.Left => w.OffsetMin.X,
        Sides.Bottom => w.OffsetMin.Y,
        Sides.Right => w.OffsetMax.X,
        _ => w.OffsetMax.Y,
    };
}
