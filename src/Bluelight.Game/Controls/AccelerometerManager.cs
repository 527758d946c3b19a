using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Controls;

/// <summary>
/// Tilt steering: the device's acceleration, smoothed and seen through a calibration that makes the
/// way the player holds the device neutral, writes "Horizontal_TouchInput" in the tilt control method.
/// A desktop has no tilt sensor and reports a device lying still, so after calibration tilt reads 0;
/// steering in the tilt method then comes from the keyboard (A/D, arrows) and a controller's stick,
/// which the turn query always adds.
/// <para>Create: <c>go.AddComponent&lt;AccelerometerManager&gt;()</c> (the newest instance takes over).
/// Call <c>AccelerometerManager.Instance?.SetCalibrationAngle()</c> on map entry, unpause and control choice.</para>
/// </summary>
[ExecutionOrder(-990)]
public class AccelerometerManager : Behaviour
{
    private static readonly Vector3 LyingFlat = new(0f, 0f, -1f);

    [ThreadStatic]
    private static AccelerometerManager? s_instance;

    public float LerpSpeed = 20f;

    public Vector3 RawSmoothedAngle = LyingFlat;

    public Matrix4x4 CalibrationMatrix = Matrix4x4.Identity;

    private InputState? _input;

    public static AccelerometerManager? Instance => s_instance;

    protected override void Awake()
    {
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private Vector3 DeviceAcceleration => (_input ??= Scene.Services.Get<InputState>())?.Acceleration ?? LyingFlat;

    public Vector3 GetAngle(bool DoInstant)
    {
        Vector3 a = DeviceAcceleration;
        float t = DoInstant ? 1f : Math.Clamp(LerpSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        Vector3 s = Vector3.Lerp(RawSmoothedAngle, a, t);
        if (s.Z > 0f)
        {
            // Screen facing down: fold the reading so steering does not flip over.
            s.Y = s.Y < 0f ? -1f : (2f * s.Y) + 1f;
        }

        RawSmoothedAngle = s;
        return Vector3.TransformNormal(s, CalibrationMatrix);
    }

    /// <summary>Makes the current holding position neutral.</summary>
    public void SetCalibrationAngle()
    {
        GetAngle(true);
        Quaternion q = Rotation.FromToRotation(LyingFlat, RawSmoothedAngle);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        CalibrationMatrix = Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.Instance;
        InputManager? input = InputManager.Instance;
        ScreenManager? screens = ScreenManager.Instance;
        if (gm == null || input == null || screens == null || gm.Scene != Scene || input.Scene != Scene || screens.Scene != Scene)
        {
            return;
        }

        if (gm.SelectedControlMethod == ControlMethods.Tilt && screens.IsIngame() && !input.IsControllerActive)
        {
            input.SetAxis("Horizontal_TouchInput", GetAngle(false).X);
        }
    }
}
