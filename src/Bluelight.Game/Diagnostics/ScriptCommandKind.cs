/*
 * Tells script commands apart, with separate kinds for keys and controller controls; ScriptParser
 * sets one per command.
 */
namespace Bluelight.Game.Diagnostics;

/// <summary>The commands of an input script.</summary>
public enum ScriptCommandKind
{
    Press,
    Hold,
    Release,
    Tap,
    Drag,
    Click,
    PadConnect,
    PadDisconnect,
    PadPress,
    PadHold,
    PadRelease,
    PadAxis,
    Shot,
    Dump,
    Place,
    PlaceNear,
    Driver,
    Hour,
    Quit,
}
