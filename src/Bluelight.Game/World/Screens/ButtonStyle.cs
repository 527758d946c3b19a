namespace Bluelight.Game.World.Screens;

/// <summary>How a menu button looks: the main action in police blue, leaving in red, the rest plain.</summary>
public enum ButtonStyle
{
    Normal,
    Primary,
    Danger,
    Round,
}
