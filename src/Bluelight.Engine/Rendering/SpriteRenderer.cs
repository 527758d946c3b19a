using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// A textured rectangle in the object's x/y plane, centred on it, seen from both sides, alpha blended.
/// Without a texture it is a plain coloured rectangle.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture? Texture { get; set; }

    /// <summary>Multiplies the texture; alpha 0 hides the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in metres (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Always turn to face the camera.</summary>
    public bool Billboard { get; set; }

    public bool Additive { get; set; }

    /// <summary>Ignores fog (glows, lamp halos still show far away).</summary>
    public bool IgnoreFog { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            float r = MathF.Max(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
            return new Bounds(Transform.Position, new Vector3(r, r, r));
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(Scene).Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Of(Scene).Remove(this);
        base.OnDisable();
    }
}
