using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;
using Bluelight.Game.Sound;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Points the main camera until the camera manager exists: a slow orbit over the chosen map behind the
/// menus, and a view over the spawn point in play. It answers the game flow's camera calls.
/// </summary>
[ExecutionOrder(1000)]
public class PlaceholderCamera : Behaviour, IFlowCamera
{
    public Engine.Rendering.Camera? MainCamera;

    public float OrbitRadius = 170f;

    public float OrbitHeight = 110f;

    /// <summary>Degrees per real second.</summary>
    public float OrbitSpeed = 6f;

    /// <summary>Plays the menu music, paused in play, as the camera manager will.</summary>
    public SoundManager? Music;

    private int _mode;

    public Transform? ActiveFollowTarget { get; set; }

    public int Mode => _mode;

    public void SetCameraMode(int mode)
    {
        _mode = mode;
        if (Music == null)
        {
            return;
        }

        if (mode == 2)
        {
            Music.PauseSound(SoundManager.SoundList.MenuMusic);
        }
        else if (mode == 0)
        {
            Music.UnPauseSound(SoundManager.SoundList.MenuMusic);
        }
    }

    // The real camera manager takes over as soon as a scene has one.
    protected override void Awake()
    {
        var cameras = new List<IFlowCamera>();
        Scene.FindObjectsOfType(cameras, true);
        for (int i = 0; i < cameras.Count; i++)
        {
            if (!ReferenceEquals(cameras[i], this))
            {
                Scene.Destroy(this);
                return;
            }
        }
    }

    protected override void Start()
    {
        Music?.PlaySound(SoundManager.SoundList.MenuMusic, 1f, 1f, true);
    }

    public void ReapplyCameraAngle()
    {
    }

    public void NextCameraAngle()
    {
    }

    public void SeamlessTeleport(Vector3 movementAmount)
    {
        if (MainCamera != null)
        {
            MainCamera.Transform.Position += movementAmount;
        }
    }

    public void DetachMainCamera() => MainCamera?.Transform.SetParent(null, true);

    protected override void LateUpdate()
    {
        if (MainCamera == null)
        {
            return;
        }

        GameManager? gm = GameManager.Instance;
        Transform? focus = ActiveFollowTarget;
        if (focus == null && gm != null && gm.ActiveMapID >= 0 && gm.ActiveMapID < gm.SpawnPositions.Count)
        {
            focus = gm.SpawnPositions[gm.ActiveMapID];
        }

        if (focus == null)
        {
            return;
        }

        Vector3 target = focus.Position;
        Vector3 eye;
        if (_mode == 2)
        {
            // Behind and above the spawn point, as a chase camera would be.
            eye = target - (focus.Forward * 9f) + new Vector3(0f, 3.5f, 0f);
            target += new Vector3(0f, 1.2f, 0f) + (focus.Forward * 6f);
        }
        else
        {
            float a = (float)(Time.UnscaledTimeD * OrbitSpeed) * Mathf.Deg2Rad;
            eye = target + new Vector3(MathF.Sin(a) * OrbitRadius, OrbitHeight, MathF.Cos(a) * OrbitRadius);
        }

        MainCamera.Transform.Position = eye;
        MainCamera.Transform.LookAt(target);
    }
}
