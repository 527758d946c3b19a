/*
 * Groups a rigid body with its wheels so that a physics test can drive them together as a
 * rear-driven car steered at the front.
 */
using Bluelight.Engine.Physics;

namespace Bluelight.Engine.Tests.Physics;

internal sealed class TestCar
{
    public TestCar(Rigidbody body, WheelCollider[] wheels)
    {
        Body = body;
        Wheels = wheels;
    }

    public Rigidbody Body { get; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; }

    public float Speed => Body.Velocity.Length();

    public void Drive(float motorTorque, float brakeTorque = 0f, float steer = 0f)
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            // Wheels from index 2 on are the rear ones, which alone get motor torque.
            Wheels[i].MotorTorque = i >= 2 ? motorTorque : 0f;
            Wheels[i].BrakeTorque = brakeTorque;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }
}
