namespace Bluelight.Game.Interface.Minimap;

/// <summary>What a car's blip says, least to most urgent.</summary>
public enum MinimapBlipKind
{
    None = 0,

    /// <summary>Scanned, clean driver.</summary>
    Scanned = 1,

    /// <summary>Scanned, the card showed offences.</summary>
    Offender = 2,

    /// <summary>Pulled over (or pulling over) at the siren's request.</summary>
    Stopped = 3,

    /// <summary>Fleeing in a chase.</summary>
    Runner = 4,
}
