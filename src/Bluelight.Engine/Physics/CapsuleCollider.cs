/*
 * Turns radius, full height and axis into one Jitter capsule, or a sphere when the caps leave no
 * straight part. Setters drop values that change nothing and otherwise report through
 * ShapeChanged; BuildShapes reads the fields as they stand when it is called.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bluelight.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the full length including both caps,
/// along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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
            if (float.IsFinite(value) && value != _radius)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (float.IsFinite(value) && value != _height)
            {
                _height = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Clamped before the comparison, so setting 5 while already at 2 causes no rebuild.
            int d = Math.Clamp(value, 0, 2);
            if (d != _direction)
            {
                _direction = d;
                ShapeChanged();
            }
        }
    }

    internal override Vector3 ShapeCentre => _center;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 a = frame.AbsScale;
        float axisScale = _direction == 0 ? a.X : _direction == 1 ? a.Y : a.Z;
        // The cross-section must stay round, so the larger of the two side scales sets the radius.
        float sideScale = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = SafeSize(_radius * sideScale);
        // Jitter's length excludes the caps. The defaults at scale 1 give r = 0.5 and length 1; at
        // scale (2, 1, 3) r is 1.5 and 2 - 3 is raised to 0, giving a sphere.
        float length = MathF.Max(_height * axisScale - (2f * r), 0f);

        // Jitter's capsule lies along its local y; turn it onto the chosen axis.
        Quaternion turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The direct shapes are given no rotation, so only a capsule along y may take this
        // shortcut.
        if (frame.IsIdentity && _direction == 1)
        {
            into.Add(length > 1e-4f ? new ColliderCapsule(this, r, length) : new ColliderSphere(this, r));
            return;
        }

        RigidBodyShape inner = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        // The right-hand factor acts first: the capsule is turned onto its axis, then rotated by
        // the frame.
        into.Add(new ColliderShape(this, inner, frame.Centre(_center).ToJ(), (frame.Rotation * turn).ToJMatrix()));
    }
}
