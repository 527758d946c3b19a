using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>The switchable lamps of a civilian car: brake lights and hazard flashers.</summary>
public sealed class CivilianCarLights : Component
{
    /// <summary>The tail lamps (null on a cheap car, whose tail lamps never brighten).</summary>
    public MeshRenderer? TailLamps;

    /// <summary>The lit indicator lenses; off until the hazards are switched on.</summary>
    public MeshRenderer? Hazards;

    public bool IsBraking { get; private set; }

    public bool HazardsOn { get; private set; }

    public void SetBraking(bool braking)
    {
        if (braking == IsBraking)
        {
            return;
        }

        IsBraking = braking;
        if (TailLamps != null)
        {
            TailLamps.Material = braking ? CivilianCarMaterials.BrakeLight : CivilianCarMaterials.TailLight;
        }
    }

    public void SetHazards(bool on)
    {
        HazardsOn = on;
        if (Hazards != null && Hazards.Enabled != on)
        {
            Hazards.Enabled = on;
        }
    }
}
