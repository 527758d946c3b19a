namespace Bluelight.Game.Flow.Save;

/// <summary>The player's settings record. Member order is the stored order.</summary>
public sealed class SettingsStore
{
    public bool SoundEnabled = true;

    // Stored but nothing reads it.
    public bool MusicEnabled = true;

    public ControlMethods ControlMethod = ControlMethods.Joystick;

    public bool IsRightHanded = true;
}
