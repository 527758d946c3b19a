using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// A box building. <see cref="Footprint"/>'s local +z is the front, facing the street; Width (2 × HalfSize.X) runs
/// along the street. <see cref="Height"/> is the wall height above <see cref="BaseY"/>; a pitched roof adds
/// <see cref="RoofHeight"/>. <see cref="Colour"/> is 0xRRGGBB; <see cref="Style"/> is a free variant number
/// (window pattern, trim) that stays the same for the same seed.
/// </summary>
public readonly record struct BuildingPlacement(
    MapRect Footprint,
    float BaseY,
    float Height,
    BuildingKind Kind,
    RoofKind Roof,
    float RoofHeight,
    uint Colour,
    int Style)
{
    public Vector3 Position => new(Footprint.Center.X, BaseY, Footprint.Center.Y);
    public float Width => Footprint.HalfSize.X * 2f;
    public float Depth => Footprint.HalfSize.Y * 2f;
    public float Yaw => Footprint.Yaw;
    public float TotalHeight => Height + (Roof == RoofKind.Flat ? 0f : RoofHeight);
}
