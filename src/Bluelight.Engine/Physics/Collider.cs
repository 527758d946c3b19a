using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Physics;

/// <summary>Base of the collision shapes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
