namespace Bluelight.Engine.Physics;

/// <summary>How carefully a rigid body is kept from passing through thin objects.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step only.</summary>
    Discrete,

    /// <summary>Sweeps the body along its path each step; costs more, stops fast bodies at thin walls.</summary>
    Continuous,
}
