using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>The wheel dust and skid effect to copy per wheel, and the two nitro flames.</summary>
public class BikeParticle
{
    /// <summary>Carries a particle system; copied once per wheel on its first ground contact.</summary>
    public GameObject? BrakeParticleTemplate;

    public ParticleSystem? ShiftParticle1;

    public ParticleSystem? ShiftParticle2;
}
