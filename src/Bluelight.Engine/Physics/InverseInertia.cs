/*
 * Unpacks a Jitter matrix into three row vectors, so a product is three dot products.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Bluelight.Engine.Physics;

/// <summary>A world-space inverse inertia tensor (3×3) for quick products.</summary>
internal readonly struct InverseInertia
{
    private readonly Vector3 _row0;
    private readonly Vector3 _row1;
    private readonly Vector3 _row2;

    public InverseInertia(in JMatrix m)
    {
        _row0 = new Vector3(m.M11, m.M12, m.M13);
        _row1 = new Vector3(m.M21, m.M22, m.M23);
        _row2 = new Vector3(m.M31, m.M32, m.M33);
    }

    /// <summary>
    /// Matrix times column vector: with diagonal (0.5, 1, 2), the vector (2, 3, 1) gives (1, 3, 2).
    /// </summary>
    public Vector3 Transform(Vector3 v) => new(Vector3.Dot(_row0, v), Vector3.Dot(_row1, v), Vector3.Dot(_row2, v));
}
