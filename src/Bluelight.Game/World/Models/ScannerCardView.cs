using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>
/// A built scanner card: the card object (layer 17, its trigger the scanner sees), the board (its first child,
/// hidden until the car is scanned), the driver text and the plate heading.
/// </summary>
public sealed record ScannerCardView(GameObject Card, GameObject Board, TextMesh Info, TextMesh Heading, BoxCollider Volume);
