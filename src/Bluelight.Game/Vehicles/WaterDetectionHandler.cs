using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Tells whether its object (the main camera) is inside water, for the underwater look. Overlapping
/// volumes are not counted: leaving any one clears the flag.
/// </summary>
public class WaterDetectionHandler : Behaviour
{
    public const string WaterTag = "Water";

    public bool IsInWater { get; private set; }

    public void ResetState() => IsInWater = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WaterTag))
        {
            IsInWater = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(WaterTag))
        {
            IsInWater = false;
        }
    }
}
