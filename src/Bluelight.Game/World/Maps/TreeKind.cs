/*
 * Names the tree shapes a TreePlacement can carry, with fixed numbers.
 */
namespace Bluelight.Game.World.Maps;

public enum TreeKind
{
    Broadleaf = 0,
    Conifer = 1,
    Palm = 2,
}
