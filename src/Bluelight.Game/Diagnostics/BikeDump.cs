/*
 * Writes a snapshot of the active motorbike as one JSON object, reading live state through the
 * vehicle and camera managers and changing nothing in them. Missing wheels, rider or animator
 * become zero, false or an empty string, so the keys are the same for any active bike.
 */
using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Diagnostics;

/// <summary>The dump's "bike" object: the active motorbike's gearbox, lean, wheelie, nitro and rider.</summary>
public static class BikeDump
{
    /// <summary>
    /// The writer must already be inside an open JSON object, because this adds a named property to
    /// it.
    /// </summary>
    public static void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("bike");
        // Any null along this chain fails the pattern, which leaves "bike" as an empty object.
        if (VehicleManager.Instance?.GetActiveVehicle()?.BikeScript is BikeControl bike)
        {
            w.WriteNumber("gear", bike.CurrentGear);
            w.WriteBoolean("neutral", bike.NeutralGear);
            w.WriteNumber("rpm", Round(bike.MotorRPM));
            w.WriteNumber("mph", Round(bike.Speed));
            w.WriteNumber("steerAngle", Round(bike.Wheels.Count > 0 ? bike.Wheels[0].Collider?.SteerAngle ?? 0f : 0f));
            w.WriteNumber("roll", Round(bike.GetRollDegrees()));
            w.WriteNumber("leanTarget", Round(bike.MotorRotation));
            w.WriteNumber("wheelie", Round(bike.Wheelie));
            w.WriteBoolean("grounded", bike.Grounded);
            w.WriteBoolean("touchingGround", bike.BikeTouchingGround);
            w.WriteNumber("nitro", Round(bike.PowerShift));
            w.WriteBoolean("nitroArmed", bike.ShiftMotor);
            w.WriteBoolean("nitroBurning", bike.UsingNitro);
            w.WriteBoolean("backwards", bike.Backwards);
            w.WriteBoolean("crashed", bike.Crashed);
            // Index 1 needs at least two wheels; with fewer, marks stays null and the two values
            // below fall back to 0 and "".
            WheelSkidmarks? marks = bike.Wheels.Count > 1 ? bike.Wheels[1].SelfWheelSkidmarks : null;
            w.WriteNumber("skidMarks", marks?.MarksLaid ?? 0);
            w.WriteString("skidGround", marks?.Ground?.Tag ?? string.Empty);
            BikeAnimation? rider = bike.SelfBikeAnimation;
            w.WriteBoolean("riderAttached", rider?.IsRiderAttached ?? false);
            w.WriteNumber("restTimer", Round(rider?.Timer ?? 0f));
            Transform? target = CameraManager.Instance?.ActiveFollowTarget;
            w.WriteString("cameraTarget", target?.Name ?? string.Empty);
            RiderAnimator? anim = rider?.SelfAnimator;
            // Nested because "grounded" and "wheelie" repeat names used above, here with the
            // animator's own values.
            w.WriteStartObject("anim");
            w.WriteBoolean("enabled", anim?.Enabled ?? false);
            w.WriteString("state", anim?.State.ToString() ?? string.Empty);
            w.WriteNumber("speed", Round(anim?.AnimSpeed ?? 0f));
            w.WriteNumber("right", Round(anim?.AnimRight ?? 0f));
            w.WriteBoolean("grounded", anim?.AnimGrounded ?? false);
            w.WriteNumber("wheelie", Round(anim?.AnimWheelie ?? 0f));
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become 0. Midpoints round
    /// to even: 0.0625 gives 0.062.
    /// </summary>
    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 3) : 0d;
}
