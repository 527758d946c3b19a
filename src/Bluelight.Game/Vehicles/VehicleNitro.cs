using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

/// <summary>
/// A keyboard boost along the body's own forward axis: a steady push while the key is held, or a kick
/// of speed per press. No boost at or above <see cref="maxVelocity"/>.
/// </summary>
public class VehicleNitro : Behaviour
{
    public enum Mode
    {
        Acceleration = 0,
        Impulse = 1,
    }

    public Mode mode = Mode.Acceleration;

    /// <summary>m/s² in acceleration mode, m/s per press in impulse mode.</summary>
    public float value = 10f;

    public float maxVelocity = 50f;

    public KeyCode key = KeyCode.N;

    public Rigidbody? m_rigidbody;

    private InputState? _input;

    private InputState? Input => _input ??= Scene.Services.Get<InputState>();

    protected override void OnEnable() => m_rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (mode == Mode.Acceleration && m_rigidbody != null && Input is { } input && input.GetKey(key) && BelowLimit(m_rigidbody))
        {
            m_rigidbody.AddForce(Forward(m_rigidbody) * value, ForceMode.Acceleration);
        }
    }

    protected override void Update()
    {
        if (mode == Mode.Impulse && m_rigidbody != null && Input is { } input && input.GetKeyDown(key) && BelowLimit(m_rigidbody))
        {
            m_rigidbody.AddForce(Forward(m_rigidbody) * value, ForceMode.VelocityChange);
        }
    }

    private bool BelowLimit(Rigidbody rb) => rb.Velocity.Length() < maxVelocity;

    private static Vector3 Forward(Rigidbody rb) => Vector3.Transform(Vector3.UnitZ, rb.Rotation);
}
