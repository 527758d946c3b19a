/*
 * Tells which payload field of a PrefValue holds its value.
 */
namespace Bluelight.Engine.Storage;

public enum PrefKind
{
    Int,
    Float,
    String,
}
