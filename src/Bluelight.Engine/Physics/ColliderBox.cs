using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>A box centred on its static body: no wrapper, so Jitter's fast exact tests apply.</summary>
internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public ColliderBox(Collider owner, float sizeX, float sizeY, float sizeZ)
        : base(sizeX, sizeY, sizeZ)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
