/*
 * Tells the water, sand, grass and paved areas of a map apart.
 */
namespace Bluelight.Game.World.Maps;

public enum AreaKind
{
    River = 0,
    Lake = 1,
    Sea = 2,
    Harbour = 3,
    Beach = 4,
    Park = 5,
    Plaza = 6,
}
