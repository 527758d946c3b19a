/*
 * Turns a centre and radius into one physics shape: the setters report real changes through
 * ShapeChanged, and BuildShapes reads the stored values to add a bare or an offset sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; the radius is scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (JitterConvert.IsFinite(value) && value != _center)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // Zero or negative radii are stored as given; SafeSize sees them only in BuildShapes,
            // after scaling.
            if (float.IsFinite(value) && value != _radius)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    internal override Vector3 ShapeCentre => _center;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 a = frame.AbsScale;
        // Radius 0.5 under scale (1, -3, 2) passes 1.5 to SafeSize.
        float r = SafeSize(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        // Identity implies the body already sits at the centre, so no offset is lost here.
        if (frame.IsIdentity)
        {
            into.Add(new ColliderSphere(this, r));
            return;
        }

        into.Add(new ColliderShape(this, new SphereShape(r), frame.Centre(_center).ToJ(), frame.Rotation.ToJMatrix()));
    }
}
