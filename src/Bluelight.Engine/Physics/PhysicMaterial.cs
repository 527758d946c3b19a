namespace Bluelight.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Two touching surfaces use the average of their friction and
/// bounciness. One friction value is simulated; <see cref="StaticFriction"/> is kept for reference.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Material", float dynamicFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = dynamicFriction;
        StaticFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float DynamicFriction { get; set; }

    public float StaticFriction { get; set; }

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness { get; set; }

    internal float SimFriction => float.IsFinite(DynamicFriction) ? Math.Max(0f, DynamicFriction) : 0.6f;

    internal float SimBounciness => float.IsFinite(Bounciness) ? Math.Clamp(Bounciness, 0f, 1f) : 0f;
}
