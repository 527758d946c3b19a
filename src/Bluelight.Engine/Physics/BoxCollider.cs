/*
 * Turns a centre and full size into one Jitter box. A setter that really changes a value calls
 * ShapeChanged, which notifies the physics world if the collider has one; BuildShapes makes the
 * box for the frame it is handed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both local, scaled by the transform).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            // Rejecting non-finite values keeps the last good centre; an equal value skips the
            // rebuild.
            if (JitterConvert.IsFinite(value) && value != _center)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (JitterConvert.IsFinite(value) && value != _size)
            {
                _size = value;
                ShapeChanged();
            }
        }
    }

    internal override Vector3 ShapeCentre => _center;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 s = _size * frame.AbsScale;
        if (frame.IsIdentity)
        {
            // No offset or turn is applied here, only the scaled size. SafeSize makes a zero side
            // 0.001 and a negative one positive.
            into.Add(new ColliderBox(this, SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z)));
            return;
        }

        var box = new BoxShape(SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z));
        into.Add(new ColliderShape(this, box, frame.Centre(_center).ToJ(), frame.Rotation.ToJMatrix()));
    }
}
