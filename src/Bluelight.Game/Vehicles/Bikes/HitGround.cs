using Bluelight.Engine.Audio;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Vehicles;

/// <summary>One kind of ground under a bike's wheels: which tag it has, whether it throws dust, its sounds and colour.</summary>
public class HitGround
{
    public string Tag = "street";

    /// <summary>Dust shows on this ground at speed.</summary>
    public bool Grounded;

    public AudioClip? BrakeSound;

    public AudioClip? GroundSound;

    public Color BrakeColor = Color.White;
}
