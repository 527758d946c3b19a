using System.Numerics;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// The one place where our left-handed world meets raylib's right-handed one. Both are y up; we negate z.
/// A mirror preserves what a viewer sees, so faces wound counter-clockwise seen from outside in our world
/// stay counter-clockwise (raylib's front faces) after the flip. Mesh vertices and normals are flipped when
/// uploaded; object matrices become F·M·F (F = diag(1, 1, −1)); points, directions and the camera go through
/// <see cref="Point"/>. raylib also stores matrices transposed relative to System.Numerics, which
/// <see cref="ToRaylib"/> takes care of.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>A point or direction of our world in raylib's.</summary>
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An object matrix of our world (v · M) for a mesh uploaded in raylib space, in raylib's layout.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m)
    {
        // F·M·F negates the third row and the third column (their shared element keeps its sign).
        Matrix4x4 r = m;
        r.M13 = -r.M13;
        r.M23 = -r.M23;
        r.M43 = -r.M43;
        r.M31 = -r.M31;
        r.M32 = -r.M32;
        r.M34 = -r.M34;
        return Matrix4x4.Transpose(r);
    }

    /// <summary>
    /// A matrix placing raylib-local geometry that was not flipped (text, immediate quads) into raylib's world:
    /// M·F in raylib's layout.
    /// </summary>
    public static Matrix4x4 WorldOnly(in Matrix4x4 m)
    {
        Matrix4x4 r = m;
        r.M13 = -r.M13;
        r.M23 = -r.M23;
        r.M33 = -r.M33;
        r.M43 = -r.M43;
        return Matrix4x4.Transpose(r);
    }

    /// <summary>Like <see cref="WorldOnly"/> for rlMultMatrixf, which reads a column-major array (System.Numerics' own layout).</summary>
    public static Matrix4x4 WorldOnlyGl(in Matrix4x4 m) => Matrix4x4.Transpose(WorldOnly(m));

    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
