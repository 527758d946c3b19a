using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.World.Models.Portraits;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// Shows its object's turn about the view axis as an arrow picture: the interface draws pictures upright, so the
/// arrow is painted into a small texture again whenever the turn changes by more than half a degree.
/// </summary>
public sealed class ChaseArrow : Behaviour
{
    public const int Size = 64;

    private Texture? _texture;
    private PixelCanvas? _canvas;
    private float _drawn = float.NaN;

    public Image? Target;

    /// <summary>The angle last painted, degrees counter-clockwise from straight up.</summary>
    public float DrawnDegrees => _drawn;

    protected override void Awake() => Ensure();

    private void Ensure()
    {
        if (_texture == null)
        {
            _texture = new Texture(Size, Size, "Chase Arrow");
            _canvas = new PixelCanvas(_texture);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Repaints when the object's turn has moved since the last painting.</summary>
    public void Refresh()
    {
        Ensure();
        if (_canvas == null || _texture == null)
        {
            return;
        }

        if (Target != null && Target.Texture != _texture)
        {
            Target.Texture = _texture;
        }

        Quaternion q = Transform.LocalRotation;
        float deg = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        deg = ((deg % 360f) + 360f) % 360f;
        if (!float.IsNaN(_drawn) && MathF.Abs(Delta(deg, _drawn)) < 0.5f)
        {
            return;
        }

        _drawn = deg;
        Paint(_canvas, deg);
        _texture.Apply();
    }

    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static void Paint(PixelCanvas c, float deg)
    {
        Array.Clear(c.Texture.Pixels);
        float r = deg * (MathF.PI / 180f);

        // Counter-clockwise on screen from straight up; texture rows run downwards.
        var dir = new Vector2(-MathF.Sin(r), -MathF.Cos(r));
        var side = new Vector2(-dir.Y, dir.X);
        var mid = new Vector2(Size * 0.5f, Size * 0.5f);
        Vector2 tip = mid + (dir * 27f), back = mid - (dir * 22f), neck = mid + (dir * 4f);
        Vector2 l = neck + (side * 17f), rr = neck - (side * 17f);
        var outline = new Color32(60, 8, 10);
        c.Line(back.X, back.Y, neck.X, neck.Y, 14f, outline);
        c.Triangle(tip.X + (dir.X * 2f), tip.Y + (dir.Y * 2f), l.X + (side.X * 2f), l.Y + (side.Y * 2f), rr.X - (side.X * 2f), rr.Y - (side.Y * 2f), outline);
        var fill = new Color32(255, 64, 56);
        c.Line(back.X, back.Y, neck.X, neck.Y, 9f, fill);
        c.Triangle(tip.X, tip.Y, l.X, l.Y, rr.X, rr.Y, fill);
    }
}
