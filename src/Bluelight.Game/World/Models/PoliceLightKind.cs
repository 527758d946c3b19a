namespace Bluelight.Game.World.Models;

/// <summary>Where a police vehicle carries its siren flares.</summary>
public enum PoliceLightKind
{
    /// <summary>A full-width bar on the roof.</summary>
    RoofBar = 0,

    /// <summary>A slim low-profile bar on the roof.</summary>
    SlimBar = 1,

    /// <summary>No bar: flares hidden in the grille and behind the rear screen.</summary>
    Hidden = 2,

    /// <summary>Motorbike: flares on the front fairing and on a rear mast.</summary>
    BikeMast = 3,
}
