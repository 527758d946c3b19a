namespace Bluelight.Game.Controls;

/// <summary>A virtual-axis value written by the touch controls or the tilt steering.</summary>
public sealed class InputData
{
    public InputData(string InputName, float Value)
    {
        this.InputName = InputName;
        this.Value = Value;
    }

    public string InputName;

    public float Value;
}
