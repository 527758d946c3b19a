using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Text drawn in the world (scanner cards, signs). Lines run along the object's right axis and stack
/// down its up axis; the text reads correctly seen from in front, looking along the object's forward.
/// With <see cref="Billboard"/> it always turns to the camera instead.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float LineHeight { get; set; } = 0.5f;

    /// <summary>The point of the text block placed at the object: (0, 0) top left, (0.5, 0.5) centre, (1, 1) bottom right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool Bold { get; set; }

    public bool Billboard { get; set; }

    /// <summary>Draw on top of the scene even when something is in front.</summary>
    public bool AlwaysOnTop { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            // A generous guess: the drawn size is only known to the host's font.
            int lines = 1, longest = 0, run = 0;
            foreach (char ch in Text)
            {
                if (ch == '\n')
                {
                    lines++;
                    run = 0;
                }
                else
                {
                    longest = Math.Max(longest, ++run);
                }
            }

            float scale = Transform.LossyScale.Y;
            float w = longest * LineHeight * 0.6f * scale, h = lines * LineHeight * scale;
            float r = MathF.Max(w, h);
            return new Bounds(Transform.Position, new Vector3(r, r, r) * 2f);
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(Scene).Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Of(Scene).Remove(this);
        base.OnDisable();
    }
}
