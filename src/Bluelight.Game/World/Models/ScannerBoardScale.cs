using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Grows a shown scanner board with its distance from the camera, so the driver's lines stay readable from the
/// far side of a junction and do not fill the screen when parked alongside.
/// </summary>
public sealed class ScannerBoardScale : Behaviour
{
    /// <summary>Distance (metres) up to which the board keeps its built size.</summary>
    public float NearDistance = 14f;

    public float MaxScale = 3.2f;

    public Transform? Cam;

    protected override void OnEnable()
    {
        Cam ??= CameraManager.Instance?.MainCamera?.Transform;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Cam == null)
        {
            return;
        }

        float d = Vector3.Distance(Cam.Position, Transform.Position);
        float k = Math.Clamp(d / NearDistance, 1f, MaxScale);
        Transform.LocalScale = new Vector3(k, k, k);
    }
}
