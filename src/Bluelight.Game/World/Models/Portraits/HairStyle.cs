namespace Bluelight.Game.World.Models.Portraits;

/// <summary>Hair cuts the portrait painter knows.</summary>
public enum HairStyle
{
    Shaved,
    Short,
    SidePart,
    Curly,
    Bob,
    Long,
    Ponytail,
    Bun,
}
