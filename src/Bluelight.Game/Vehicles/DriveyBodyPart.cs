using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>One arm of the driver: its bones, what the hand holds, and the rest pose measured at set-up.</summary>
public class DriveyBodyPart
{
    public DriveyBodyPart(string name, float lateralOffset)
    {
        this.name = name;
        lateralOffsetSign = lateralOffset;
    }

    public string name = "unset";

    public Transform? hand;

    public Transform? elbow;

    public Transform? shoulder;

    public float lateralOffsetSign = 1f;

    public Transform? followTarget;

    public float maximumExtension_ShoulderToElbow;

    public float maximumExtension_ElbowToHand;

    public DriveyArmData upperArm = new();

    public DriveyArmData lowerArm = new();

    public float originalShoulderAngle;

    public float originalElbowAngle;

    /// <summary>Every bone was found and both bones have a length, so the arm can be posed.</summary>
    public bool IsPoseable => hand != null && elbow != null && shoulder != null
        && maximumExtension_ShoulderToElbow > 1e-4f && maximumExtension_ElbowToHand > 1e-4f;
}
