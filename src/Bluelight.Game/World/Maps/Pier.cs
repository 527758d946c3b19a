namespace Bluelight.Game.World.Maps;

/// <summary>A drivable deck over water, top at <see cref="DeckY"/>, <see cref="Thickness"/> deep, on piles.</summary>
public readonly record struct Pier(MapRect Deck, float DeckY, float Thickness);
