using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// Turns the input layer's steering and acceleration into the car's four driver inputs. Braking hard
/// while steering at speed pulls the handbrake instead of the brakes, a still car with no input is held
/// by both, a coasting car gets a light brake, and braking from standstill reverses. The handbrake
/// button adds its own pull on top.
/// </summary>
public class PatrolCarInput : Behaviour
{
    /// <summary>Below this size the steering counts as straight ahead for the brake choice.</summary>
    public const float StraightSteer = 0.1f;

    /// <summary>From this forward speed (m/s) braking with the wheel turned pulls the handbrake.</summary>
    public const float HandbrakeTurnSpeed = 10f;

    /// <summary>Coasting brake.</summary>
    public const float CoastBrake = 0.1f;

    public PatrolCarController? Controller;

    /// <summary>The driver inputs chosen for a state: steer, accel and forward speed v (m/s).</summary>
    public static (float Throttle, float Brake, float Handbrake) Choose(float steer, float accel, float v)
    {
        if (v <= -1f)
        {
            if (accel > 0f)
            {
                return (0f, MathF.Abs(accel), 0f);
            }

            return accel == 0f ? (0f, CoastBrake, 0f) : (accel, 0f, 0f);
        }

        if (v < 1f)
        {
            return accel != 0f ? (accel, 0f, 0f) : (0f, 1f, 1f);
        }

        if (accel > 0f)
        {
            return (accel, 0f, 0f);
        }

        if (accel == 0f)
        {
            return (0f, CoastBrake, 0f);
        }

        bool straight = steer >= -StraightSteer && steer <= StraightSteer;
        return straight || v < HandbrakeTurnSpeed ? (0f, MathF.Abs(accel), 0f) : (0f, 0f, MathF.Abs(accel));
    }

    protected override void OnEnable() => Controller ??= GetComponent<PatrolCarController>();

    protected override void Update()
    {
        PatrolCarController? car = Controller;
        if (car == null || IsPaused())
        {
            return;
        }

        InputManager? im = InputManager.Instance;
        if (im != null && im.Scene != Scene)
        {
            im = null;
        }

        float steer = im?.GetHorizontalTurn(InputManager.MovementType.Both) ?? 0f;
        float accel = im?.GetAcceleration(InputManager.MovementType.Both) ?? 0f;
        steer = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        accel = float.IsFinite(accel) ? Math.Clamp(accel, -1f, 1f) : 0f;

        (float throttle, float brake, float handbrake) = Choose(steer, accel, car.CurrentSpeed);
        float button = im?.GetHandbrake() ?? 0f;
        if (float.IsFinite(button) && button > handbrake)
        {
            handbrake = Math.Min(button, 1f);
        }

        car.Steer = steer;
        car.Throttle = throttle;
        car.Brake = brake;
        car.Handbrake = handbrake;
    }

    private bool IsPaused()
    {
        GameManager? gm = GameManager.Instance;
        return gm != null && gm.Scene == Scene && gm.IsPaused;
    }
}
