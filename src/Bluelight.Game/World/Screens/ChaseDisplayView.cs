using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>The chase display's parts: the display, time left, distance, the runner's health bar and the arrow that turns towards it.</summary>
public sealed record ChaseDisplayView(GameObject Root, Text Timer, Text Distance, Slider Health, GameObject Arrow);
