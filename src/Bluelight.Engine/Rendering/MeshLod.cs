namespace Bluelight.Engine.Rendering;

/// <summary>A coarser stand-in for a mesh from <see cref="Distance"/> metres on; a null mesh draws nothing from there.</summary>
public readonly record struct MeshLod(float Distance, Mesh? Mesh);
