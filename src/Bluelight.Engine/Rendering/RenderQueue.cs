using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// What one frame draws, in order: the sky, opaque items, particles, sprites and world text, then
/// transparent items far to near. Filled by <see cref="RenderCollector"/>; reused frame after frame.
/// </summary>
public sealed class RenderQueue
{
    public const int MaxPointLights = 8;

    public List<RenderItem> Opaque { get; } = new(1024);

    /// <summary>Sorted far to near.</summary>
    public List<RenderItem> Transparent { get; } = new(128);

    public List<ParticleSystem> Particles { get; } = new(64);

    public List<SpriteRenderer> Sprites { get; } = new(64);

    public List<TextMesh> Texts { get; } = new(64);

    /// <summary>The nearest enabled point lights, nearest first.</summary>
    public PointLightData[] PointLights { get; } = new PointLightData[MaxPointLights];

    public int PointLightCount { get; internal set; }

    public Camera? Camera { get; internal set; }

    public ViewVolume View { get; internal set; }

    /// <summary>Far plane actually used: the camera's, shortened where fog hides everything beyond.</summary>
    public float DrawDistance { get; internal set; }

    public Vector3 SunDirection { get; internal set; }

    public Color SunColor { get; internal set; }

    public int StaticChunksDrawn { get; internal set; }

    public int StaticChunksTotal { get; internal set; }

    public int DynamicDrawn { get; internal set; }

    public int DynamicCulled { get; internal set; }

    /// <summary>Seen but not drawn: their mesh's stand-in at that distance is part of another renderer's.</summary>
    public int DynamicFolded { get; internal set; }

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
        Sprites.Clear();
        Texts.Clear();
        PointLightCount = 0;
        Camera = null;
        StaticChunksDrawn = 0;
        StaticChunksTotal = 0;
        DynamicDrawn = 0;
        DynamicCulled = 0;
        DynamicFolded = 0;
    }
}
