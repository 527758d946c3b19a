using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Flow.Hooks;

/// <summary>What the game flow asks of the camera manager.</summary>
public interface IFlowCamera
{
    /// <summary>0 menu, 1 cut-scene, 2 in-game.</summary>
    void SetCameraMode(int mode);

    /// <summary>Re-applies the saved camera angle without announcing it.</summary>
    void ReapplyCameraAngle();

    void NextCameraAngle();

    /// <summary>Starts the follow view behind the target, on its facing (every spawn).</summary>
    void SnapBehindTarget();

    Transform? ActiveFollowTarget { get; set; }

    void SeamlessTeleport(Vector3 movementAmount);

    /// <summary>Detaches the main camera from its parent, keeping its world pose.</summary>
    void DetachMainCamera();
}
