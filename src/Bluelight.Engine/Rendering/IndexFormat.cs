namespace Bluelight.Engine.Rendering;

/// <summary>Width of a mesh's indices: 16 bits up to 65,535 vertices, else 32 bits.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
