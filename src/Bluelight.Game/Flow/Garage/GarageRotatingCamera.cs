using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Flow.Garage;

/// <summary>
/// The garage turntable. While one finger (the mouse, on a desktop) is held to one side of where it came
/// down, the target yaw keeps turning at a fixed rate; the pivot eases towards it, and the camera rig
/// always looks at the pivot. Runs on unscaled time because the garage is open while the game is paused.
/// </summary>
public class GarageRotatingCamera : Behaviour
{
    [ThreadStatic]
    private static GarageRotatingCamera? s_instance;

    /// <summary>The garage camera rig; turned every frame to look at the pivot.</summary>
    public GameObject? CameraHolder;

    /// <summary>Degrees per second while the finger is held aside, and the per-second rate of the easing.</summary>
    public float rotatespeed = 10f;

    /// <summary>Horizontal finger travel, in screen pixels, below which nothing turns.</summary>
    public float deadZone = 20f;

    public float _startingPosition;

    public float _rotX;

    public float _rotY;

    public float _rotZ;

    /// <summary>The finger is not over an interface element.</summary>
    public bool canRotate;

    /// <summary>Rest orientation of the pivot, Euler degrees.</summary>
    public Vector3 defParentRot = Vector3.Zero;

    public static GarageRotatingCamera? Instance => s_instance;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void OnEnable()
    {
        Transform.Rotation = Rotation.Euler(defParentRot);
        _rotX = 0f;
        _rotY = 0f;
        _rotZ = 0f;
    }

    protected override void Update()
    {
        InputState? input = Scene.Services.Get<InputState>();
        if (input != null && input.TouchCount == 1)
        {
            Touch touch = input.GetTouch(0);
            canRotate = !IsOverInterface(touch);
            if (touch.Phase is TouchPhase.Began or TouchPhase.Ended)
            {
                _startingPosition = touch.Position.X;
            }

            float dt = Time.UnscaledDeltaTime;
            if ((touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) && canRotate)
            {
                // Only the side the finger is held on counts, not how far it went.
                float x = touch.Position.X;
                if (x < _startingPosition - deadZone)
                {
                    _rotY += rotatespeed * dt;
                }
                else if (x > _startingPosition + deadZone)
                {
                    _rotY -= rotatespeed * dt;
                }
            }

            Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.Euler(_rotX, _rotY, _rotZ), rotatespeed * dt);
        }

        CameraHolder?.Transform.LookAt(Transform.Position);
    }

    private bool IsOverInterface(Touch touch)
    {
        UISystem? ui = Scene.Services.Get<UISystem>();
        return ui != null && ui.IsPointerOverUI(touch.FingerId);
    }
}
