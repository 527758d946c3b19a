namespace Bluelight.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one fixed step; mass matters.</summary>
    Force,

    /// <summary>An acceleration in m/s², applied over one fixed step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse in N·s; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity in m/s; mass is ignored.</summary>
    VelocityChange,
}
