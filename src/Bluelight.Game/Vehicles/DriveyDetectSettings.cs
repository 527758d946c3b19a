/*
 * Supplies the search root and word lists with which DriveyTootToot sorts scene nodes into arm
 * bones and a hand target.
 */
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>How the arm rig finds the driver's bones and the steering wheel by their names.</summary>
public class DriveyDetectSettings
{
    public bool autoDetectParts = true;

    public Transform? overrideRoot;

    /// <summary>
    /// A bone whose name has none of these words goes to the right arm. Words must be lower-case,
    /// because only the node name is lowered.
    /// </summary>
    public List<string> leftWordMatch = new() { "left", "l_", "_l", " l " };

    public List<string> rightWordMatch = new() { "right", "r_", "_r", " r " };

    public List<string> fingerWordMatch = new() { "finger", "index", "middle", "thumb", "pinkie", "pinky", "ring", "pointy", "twist" };

    public List<string> handWordMatch = new() { "hand", "wrist" };

    public List<string> elbowWordMatch = new() { "forearm", "elbow", "arm" };

    public List<string> shoulderWordMatch = new() { "clavicle", "upper_arm", "upperarm", "arm", "shoulder" };

    public List<string> followTargetWordMatch = new() { "steer" };
}
