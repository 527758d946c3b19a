namespace Bluelight.Game.World.Screens;

/// <summary>The rows of the settings screen, top to bottom.</summary>
public enum SettingsRowId
{
    WindowSize = 0,
    FullScreen = 1,
    Sound = 2,
    MasterVolume = 3,
    MusicVolume = 4,
    GraphicsQuality = 5,
    ControlMethod = 6,
    Minimap = 7,
    TimeOfDay = 8,
}
