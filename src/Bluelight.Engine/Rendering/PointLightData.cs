using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>A point light chosen for this frame: colour already multiplied by intensity.</summary>
public struct PointLightData
{
    public Vector3 Position;

    public Vector3 Color;

    public float Range;

    public float SqrDistance;
}
