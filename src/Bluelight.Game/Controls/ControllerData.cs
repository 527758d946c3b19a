namespace Bluelight.Game.Controls;

/// <summary>One device the engine reports, classified by its name.</summary>
public sealed class ControllerData
{
    public ControllerData(InputManager.ButtonMapType Type, string RefName, bool IsDS3, int Slot)
    {
        this.Type = Type;
        this.RefName = RefName;
        this.IsDS3 = IsDS3;
        this.Slot = Slot;
    }

    public InputManager.ButtonMapType Type;

    /// <summary>The device name in lower case (invariant culture).</summary>
    public string RefName;

    public bool IsDS3;

    /// <summary>The engine's controller slot the name was reported in.</summary>
    public int Slot;

    /// <summary>The name exactly as the engine reported it.</summary>
    public string ReportedName = string.Empty;
}
