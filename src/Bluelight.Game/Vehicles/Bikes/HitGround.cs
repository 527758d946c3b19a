using Bluelight.Engine.Audio;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Vehicles;

/// <summary>One kind of ground under a bike's wheels: which tag it has, whether it throws dust, its sounds and colours.</summary>
public class HitGround
{
    public string Tag = "street";

    /// <summary>Dust shows on this ground at speed.</summary>
    public bool Grounded;

    public AudioClip? BrakeSound;

    public AudioClip? GroundSound;

    public Color BrakeColor = Color.White;

    /// <summary>Tyre rubber on a hard road.</summary>
    public static readonly Color RubberColor = new(0.07f, 0.07f, 0.08f, 0.85f);

    /// <summary>The colour of the skid marks left on this ground.</summary>
    public Color SkidColor = RubberColor;
}
