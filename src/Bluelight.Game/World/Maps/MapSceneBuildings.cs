using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// Turns building placements into meshes and one static box collider each. Facades are a wall quad per face
/// with window or spandrel bands laid 0.15 m proud of it, one band per floor, so a storey costs four vertices
/// a face and the bands catch the sun like real cladding. Glass goes to the glossy material.
/// </summary>
internal static class MapSceneBuildings
{
    /// <summary>
    /// Metres that bands and fins stand in front of the wall plane. Other flat pieces use multiples
    /// of it to stack in depth, so changing it moves them together.
    /// </summary>
    private const float Proud = 0.15f;

    private static readonly Color32 GlassBlue = new(70, 100, 128);
    private static readonly Color32 GlassDark = new(44, 58, 72);
    private static readonly Color32 GlassWarm = new(92, 96, 92);
    private static readonly Color32 RoofGrey = new(96, 96, 98);
    private static readonly Color32 RoofDark = new(72, 72, 76);
    private static readonly Color32 Plant = new(150, 152, 150);
    private static readonly Color32 DoorWood = new(92, 64, 44);
    private static readonly Color32 WindowFrame = new(236, 234, 226);
    private static readonly Color32 HouseWindow = new(66, 88, 110);
    private static readonly Color32 Shutter = new(150, 152, 150);

    // Curtain-wall glass of the towers: blue, green, bronze, silver and smoke, picked by the style and colour.
    private static readonly Color32[] TowerGlasses =
    {
        new(70, 100, 128), new(64, 110, 108), new(112, 92, 70), new(126, 136, 146), new(56, 64, 74), new(84, 118, 150),
    };

    /// <summary>
    /// The index is (Style + Colour % 5) % 6: Style 4 with a remainder of 3 gives 7 % 6 = 1, the
    /// second glass. The % operator keeps the sign, so the sum must not be negative. The glass is
    /// then moved 20% towards the cladding colour, which lets towers with the same glass still
    /// differ.
    /// </summary>
    private static Color32 TowerGlass(in BuildingPlacement b) =>
        MapMeshShapes.Mix(TowerGlasses[(b.Style + (int)(b.Colour % 5)) % TowerGlasses.Length], MapMeshShapes.Rgb(b.Colour), 0.2f);

    /// <summary>
    /// Picked by index modulo the array length, as are the awnings and signs below. Adding or
    /// removing an entry therefore recolours existing buildings, not just new ones.
    /// </summary>
    private static readonly Color32[] RoofTiles =
    {
        new(150, 72, 54), new(120, 60, 48), new(84, 82, 86), new(110, 96, 84), new(70, 76, 92), new(160, 98, 64),
    };

    private static readonly Color32[] Awnings =
    {
        new(178, 44, 44), new(40, 110, 70), new(36, 84, 150), new(200, 140, 40), new(120, 60, 120), new(60, 60, 64),
    };

    private static readonly Color32[] Signs =
    {
        new(240, 240, 236), new(250, 210, 60), new(200, 40, 40), new(40, 90, 170), new(30, 30, 34),
    };

    public static void Build(MapSceneContext ctx)
    {
        var layout = ctx.Layout;
        for (var i = 0; i < layout.Buildings.Count; i++)
        {
            var b = layout.Buildings[i];
            // Computed once per building, so the yaw rotation is not worked out again for each
            // quad.
            var frame = new Frame(b);
            switch (b.Kind)
            {
                case BuildingKind.DowntownTower:
                    Tower(ctx, b, frame);
                    break;
                case BuildingKind.Office:
                    Office(ctx, b, frame);
                    break;
                case BuildingKind.Apartment:
                    Apartment(ctx, b, frame);
                    break;
                case BuildingKind.Shop:
                    Shop(ctx, b, frame);
                    break;
                case BuildingKind.House:
                    House(ctx, b, frame);
                    break;
                // A kind without a case of its own is drawn as a warehouse, and Skyline's default
                // colour follows the same rule.
                default:
                    Warehouse(ctx, b, frame);
                    break;
            }
            Skyline(ctx, b, frame);
            // The collider is one box, so a pitched roof is approximated by stopping halfway up
            // it: walls of 6 m under a 2 m roof give h = 7. Flat roofs add 0.6 m, just under the
            // parapet top at 0.7 m. Centring the box h / 2 above the base makes it stand on the
            // ground.
            var h = b.Height + (b.Roof == RoofKind.Flat ? 0.6f : b.RoofHeight * 0.5f);
            ctx.TurnedBox("Building", b.Position + new Vector3(0f, h * 0.5f, 0f), new Vector3(b.Width, h, b.Depth), b.Yaw, MapLayers.Buildings);
            ctx.Stats.Buildings++;
        }
    }

    /// <summary>
    /// The far stand-in: a plain block a little inside the facade, in the facade's average colour, with the roof
    /// shape. Near by, the facade hides it; beyond the facades' draw distance it is all that is drawn.
    /// </summary>
    private static void Skyline(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var mb = ctx.Grid.At(b.Position, MapLayers.Skyline, ctx.Materials.Matte);
        var clad = MapMeshShapes.Rgb(b.Colour);
        // The last argument of Mix is the share of the second colour, so towers are mostly glass
        // with 35% cladding, while offices are mostly cladding with 35% glass.
        var look = b.Kind switch
        {
            BuildingKind.DowntownTower => MapMeshShapes.Mix(TowerGlass(b), clad, 0.35f),
            BuildingKind.Office => MapMeshShapes.Mix(clad, GlassBlue, 0.35f),
            BuildingKind.Apartment => MapMeshShapes.Mix(clad, HouseWindow, 0.2f),
            BuildingKind.Shop => clad,
            BuildingKind.House => clad,
            _ => clad.Shade(0.95f),
        };
        // Pulls the block 0.3 m inside the footprint on each side, so its faces do not coincide
        // with facade walls drawn at inset 0.
        const float inset = 0.3f;
        // The extra 0.4 m ends below the 0.7 m parapet that FlatRoof builds.
        var top = b.Roof == RoofKind.Flat ? b.Height + 0.4f : b.Height;
        var size = new Vector3(2f * (f.Hx - inset), top, 2f * (f.Hz - inset));
        // A non-flat roof of 0.1 m or less gets no prism, so the block must then close its own
        // top, in the wall colour. With a prism the top is passed as null and Block leaves that
        // quad out.
        var pitched = b.Roof != RoofKind.Flat && b.RoofHeight > 0.1f;
        // Under a pitched roof the block's top is never seen.
        MapMeshShapes.Block(mb, b.Position, size, b.Yaw, look, b.Roof == RoofKind.Flat ? RoofGrey : pitched ? null : look);
        if (pitched)
        {
            var roof = b.Kind == BuildingKind.House ? RoofTiles[b.Style % RoofTiles.Length] : RoofDark;
            // Points are (along z, up), so the ridge runs along local x. Each non-flat roof gets
            // this gable shape here, including houses whose near roof is hipped. Prism drops the
            // downward edge, so no bottom face is made.
            Span<Vector2> profile = stackalloc Vector2[]
            {
                new(-f.Hz + inset, 0f), new(f.Hz - inset, 0f), new(0f, b.RoofHeight - inset),
            };
            MapMeshShapes.Prism(mb, f.P(0f, b.Height, 0f), b.Yaw, 2f * (f.Hx - inset), profile, roof, look);
        }
    }

    /// <summary>The building's local frame: x along the street, z towards it, y up from the base.</summary>
    private readonly struct Frame
    {
        public readonly Vector3 Origin;
        public readonly Quaternion Rotation;
        /// <summary>
        /// Half extents of the footprint in metres: local points on the walls run from -Hx to Hx
        /// and from -Hz to Hz.
        /// </summary>
        public readonly float Hx;
        public readonly float Hz;

        public Frame(in BuildingPlacement b)
        {
            Origin = b.Position;
            Rotation = MapMeshShapes.Yaw(b.Yaw);
            Hx = b.Footprint.HalfSize.X;
            // The footprint's Vector2 holds (x, z), so its Y component is the half depth.
            Hz = b.Footprint.HalfSize.Y;
        }

        /// <summary>
        /// Rotates a local point about the base centre and then moves it to the world. Dir below
        /// only rotates, which is what normals and other directions need.
        /// </summary>
        public Vector3 P(float x, float y, float z) => Origin + Vector3.Transform(new Vector3(x, y, z), Rotation);

        public Vector3 Dir(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), Rotation);

        /// <summary>Face k (0 front +z, 1 right +x, 2 back −z, 3 left −x): its outward normal, centre and the along axis (local).</summary>
        public void Face(int k, float inset, out Vector3 n, out Vector3 centre, out Vector3 along, out float halfAlong)
        {
            // In each case along is up × n, so positions run the same way round the building: the
            // +halfAlong end of one face is the -halfAlong end of the next. Face 0 ends at local
            // (Hx, Hz), where face 1 starts. The inset moves the plane inwards and shortens
            // halfAlong by the same amount, so the four faces still close into a rectangle.
            switch (k & 3)
            {
                case 0:
                    n = Vector3.UnitZ;
                    centre = new Vector3(0f, 0f, Hz - inset);
                    along = Vector3.UnitX;
                    halfAlong = Hx - inset;
                    break;
                case 1:
                    n = Vector3.UnitX;
                    centre = new Vector3(Hx - inset, 0f, 0f);
                    along = -Vector3.UnitZ;
                    halfAlong = Hz - inset;
                    break;
                case 2:
                    n = -Vector3.UnitZ;
                    centre = new Vector3(0f, 0f, -Hz + inset);
                    along = -Vector3.UnitX;
                    halfAlong = Hx - inset;
                    break;
                default:
                    n = -Vector3.UnitX;
                    centre = new Vector3(-Hx + inset, 0f, 0f);
                    along = Vector3.UnitZ;
                    halfAlong = Hz - inset;
                    break;
            }
        }

        /// <summary>A rectangle on face k from a0 to a1 along it and y0 to y1 up, <paramref name="proud"/> in front of the wall.</summary>
        public void FaceQuad(MeshBuilder mb, int k, float inset, float a0, float a1, float y0, float y1, float proud, Color32 colour)
        {
            // The face centre has y = 0, so y0 and y1 are heights above the building's base. With
            // Hz = 10, inset 0 and proud 0.15, face 0 puts its quad at local z = 10.15.
            Face(k, inset, out var n, out var c, out var along, out _);
            var o = c + n * proud;
            var p0 = P(o.X + along.X * a0, y0, o.Z + along.Z * a0);
            var p1 = P(o.X + along.X * a1, y0, o.Z + along.Z * a1);
            var up = new Vector3(0f, y1 - y0, 0f);
            // Quad fixes the winding from the facing direction, so swapping a0 and a1 does not
            // change which side is the front.
            MapMeshShapes.Quad(mb, p0, p1, p1 + up, p0 + up, Dir(n.X, 0f, n.Z), colour);
        }
    }

    /// <summary>
    /// The cell is chosen by the building's centre alone, so a building that straddles a cell
    /// border still goes whole into one cell per layer.
    /// </summary>
    private static MeshBuilder Mb(MapSceneContext ctx, in BuildingPlacement b, int layer, Material m) => ctx.Grid.At(b.Position, layer, m);

    /// <summary>Four walls of one colour from y0 to y1 (a box without bottom, top optional) inset from the footprint.</summary>
    private static void Walls(MeshBuilder mb, in Frame f, float inset, float y0, float y1, Color32 colour, Color32? top)
    {
        for (var k = 0; k < 4; k++)
        {
            f.Face(k, inset, out _, out _, out _, out var ha);
            f.FaceQuad(mb, k, inset, -ha, ha, y0, y1, 0f, colour);
        }
        // With null the top stays open, for a FlatRoof or a roof solid to close.
        if (top is Color32 t)
        {
            var hx = f.Hx - inset;
            var hz = f.Hz - inset;
            MapMeshShapes.UpQuad(mb, f.P(-hx, y1, -hz), f.P(hx, y1, -hz), f.P(hx, y1, hz), f.P(-hx, y1, hz), t);
        }
    }

    /// <summary>Horizontal bands round all four faces: one every <paramref name="pitch"/> metres from y0 to y1.</summary>
    private static void Bands(MeshBuilder mb, in Frame f, float inset, float y0, float y1, float pitch, float bandHeight, float bandOffset, Color32 colour)
    {
        // A band is drawn only when it fits wholly below y1; the 0.01 absorbs rounding in the
        // float sums. Callers that want a single band pass a pitch larger than the span: from 0 to
        // 1 with pitch 10 and height 1, the first fits and the next would start at 10. The pitch
        // must be positive or the loop would not end.
        for (var y = y0; y + bandOffset + bandHeight <= y1 + 0.01f; y += pitch)
        {
            for (var k = 0; k < 4; k++)
            {
                f.Face(k, inset, out _, out _, out _, out var ha);
                // Bands reach round the corners so neighbouring faces' bands meet.
                f.FaceQuad(mb, k, inset, -ha - Proud, ha + Proud, y + bandOffset, y + bandOffset + bandHeight, Proud, colour);
            }
        }
    }

    /// <summary>Vertical fins on every face: a mullion every <paramref name="bay"/> metres from y0 to y1.</summary>
    private static void Fins(MeshBuilder mb, in Frame f, float inset, float y0, float y1, float bay, float finWidth, Color32 colour)
    {
        for (var k = 0; k < 4; k++)
        {
            f.Face(k, inset, out _, out _, out _, out var ha);
            // Rounds the bay count and then stretches the bays to fit, so fins land on both
            // corners. A 20 m face with a 4.2 m bay gives 4.76, so 5 bays of 4 m and, because the
            // loop includes n, 6 fins from -10 to 10. A short face still gets one bay.
            var n = Math.Max(1, (int)MathF.Round(2f * ha / bay));
            var step = 2f * ha / n;
            for (var i = 0; i <= n; i++)
            {
                var a = -ha + i * step;
                f.FaceQuad(mb, k, inset, a - finWidth * 0.5f, a + finWidth * 0.5f, y0, y1, Proud, colour);
            }
        }
    }

    /// <summary>A parapet cap round a flat roof and a dark roof surface.</summary>
    private static void FlatRoof(MeshBuilder mb, in Frame f, float inset, float y, Color32 cap)
    {
        var hx = f.Hx - inset;
        var hz = f.Hz - inset;
        MapMeshShapes.UpQuad(mb, f.P(-hx, y, -hz), f.P(hx, y, -hz), f.P(hx, y, hz), f.P(-hx, y, hz), RoofGrey);
        for (var k = 0; k < 4; k++)
        {
            f.Face(k, inset, out var n, out var c, out var along, out var ha);
            // A low wall on the roof edge, outside face and top.
            f.FaceQuad(mb, k, inset, -ha - 0.2f, ha + 0.2f, y - 0.3f, y + 0.7f, 0.2f, cap);
            // The parapet top runs from 0.2 m outside the wall to 0.1 m inside it. The outer edge
            // is lengthened by 0.2 and the inner one shortened by 0.1, so each piece is a
            // trapezium that meets its neighbours along the corner diagonals without gap or
            // overlap.
            var o = c + n * 0.2f;
            var i0 = c - n * 0.1f;
            var a0 = f.P(o.X - along.X * (ha + 0.2f), y + 0.7f, o.Z - along.Z * (ha + 0.2f));
            var a1 = f.P(o.X + along.X * (ha + 0.2f), y + 0.7f, o.Z + along.Z * (ha + 0.2f));
            var b1 = f.P(i0.X + along.X * (ha - 0.1f), y + 0.7f, i0.Z + along.Z * (ha - 0.1f));
            var b0 = f.P(i0.X - along.X * (ha - 0.1f), y + 0.7f, i0.Z - along.Z * (ha - 0.1f));
            MapMeshShapes.UpQuad(mb, a0, a1, b1, b0, cap);
            f.FaceQuad(mb, k, inset + 0.1f, ha - 0.1f, -ha + 0.1f, y, y + 0.7f, 0f, cap.Shade(0.85f));
        }
    }

    /// <summary>
    /// Places count boxes on the roof from fixed arithmetic on Style and the box number, so a
    /// building keeps the same clutter on each build.
    /// </summary>
    private static void RoofClutter(MapSceneContext ctx, in BuildingPlacement b, in Frame f, float inset, float y, int count)
    {
        var mb = Mb(ctx, b, MapLayers.Scenery, ctx.Materials.Matte);
        var hx = f.Hx - inset;
        var hz = f.Hz - inset;
        var s = b.Style;
        for (var i = 0; i < count; i++)
        {
            // Gives a fraction from -0.5 to 0.49. Style 2 gives 74 for box 0 and 127 % 100 = 27
            // for box 1, so u is 0.24 and -0.23, or x = 2.4 and -2.3 when hx is 10.
            var u = ((s * 37 + i * 53) % 100) / 100f - 0.5f;
            var v = ((s * 71 + i * 29) % 100) / 100f - 0.5f;
            var w = MathF.Min(hx, 6f) * (0.5f + 0.3f * ((i + s) % 3));
            var d = MathF.Min(hz, 5f) * (0.5f + 0.25f * ((i * 2 + s) % 3));
            // Keeps each box 1 m clear of the roof edge. Math.Clamp throws when its minimum
            // exceeds its maximum, so the roof must be at least 2 m wider than the box. As w is at
            // most 1.1 hx and d at most hz, half sizes above about 2.3 m are enough.
            var x = Math.Clamp(u * hx, -hx + w * 0.5f + 1f, hx - w * 0.5f - 1f);
            var z = Math.Clamp(v * hz, -hz + d * 0.5f + 1f, hz - d * 0.5f - 1f);
            var h = 1.6f + 0.8f * ((s + i) % 3);
            MapMeshShapes.Block(mb, f.P(x, y, z), new Vector3(w, h, d), b.Yaw, Plant, Plant.Shade(1.08f));
        }
    }

    private static void Tower(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        // If glass and matte are the same material, both calls return the same builder. That works
        // because the code only appends to it.
        var glass = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Glass);
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var clad = MapMeshShapes.Rgb(b.Colour);
        var tint = TowerGlass(b);
        var h = b.Height;
        const float lobby = 5.5f;
        const float floor = 3.8f;

        // The lobby: dark glass under a cladding band.
        Walls(glass, f, 0.6f, 0f, lobby, GlassDark, null);
        // The 10 m pitch exceeds the span, so exactly one band is drawn, from 4.7 to 5.5 m, level
        // with the top of the lobby.
        Bands(walls, f, 0.6f, lobby - 0.8f, lobby, 10f, 0.8f, 0f, clad.Shade(0.9f));

        // Style is read as bits: the low two choose the facade pattern, and bit 4 chooses the
        // narrower bay and allows a mast.
        var style = b.Style & 3;
        var top = h;
        // Tall towers get vertical fins (their cost does not grow with the height) with a band every few floors;
        // the lower ones have a ribbon per floor.
        var tall = h > 90f;
        var bay = (b.Style & 4) != 0 ? 3f : 4.2f;
        // A style 3 tower of 70 m or less takes the plain branch instead. The split falls on a
        // whole floor above the lobby: for h = 100, 55 / 3.8 rounds to 14 floors, so it lies at 14
        // × 3.8 + 5.5 = 58.7 m.
        if (style == 3 && h > 70f)
        {
            // Setback: the upper part steps in.
            var split = MathF.Round(h * 0.55f / floor) * floor + lobby;
            // Taken from the shorter half side, so the upper part keeps positive width both ways:
            // half sizes of 20 and 15 m step in by 3.3 m.
            var inset = MathF.Min(f.Hx, f.Hz) * 0.22f;
            Walls(glass, f, 0f, lobby, split, tint, null);
            Facade(walls, f, 0f, lobby, split, tall, bay, clad);
            FlatRoof(walls, f, 0f, split, clad.Shade(0.95f));
            // Starts at the height of the lower part's roof surface, so the two parts join without
            // a gap.
            Walls(glass, f, inset, split, h, tint, null);
            Facade(walls, f, inset, split, h, tall, bay, clad);
            FlatRoof(walls, f, inset, h, clad.Shade(0.95f));
            RoofClutter(ctx, b, f, inset, h, 2);
        }
        else
        {
            Walls(glass, f, 0f, lobby, h, style == 1 ? GlassDark : tint, null);
            // Style 2 gets fins at any height, the other styles reaching this branch only above 90
            // m.
            if (style == 2 || tall)
            {
                Facade(walls, f, 0f, lobby, h, true, bay, clad);
            }
            else
            {
                Bands(walls, f, 0f, lobby, h, floor, style == 1 ? 0.35f : 1.2f, 0f, clad);
            }
            FlatRoof(walls, f, 0f, h, clad.Shade(0.95f));
            RoofClutter(ctx, b, f, 0f, h, 1 + (b.Style % 3));
        }

        // The mast is 14, 20 or 26 m tall, by Style % 3, and stands on the roof surface.
        if (top > 110f && (b.Style & 4) != 0)
        {
            var mast = Mb(ctx, b, MapLayers.Scenery, m.Matte);
            MapMeshShapes.Post(mast, f.P(0f, top, 0f), 0.35f, 14f + (b.Style % 3) * 6f, 6, MapScenePalette.Steel, true);
        }
    }

    /// <summary>
    /// Cladding over the glass between y0 and y1. Only the setback tower can ask for the version
    /// without fins, when it is between 70 and 90 m tall. The floor height here has to match
    /// Tower's, because the setback split is computed from that one.
    /// </summary>
    private static void Facade(MeshBuilder mb, in Frame f, float inset, float y0, float y1, bool fins, float bay, Color32 clad)
    {
        const float floor = 3.8f;
        if (fins)
        {
            Fins(mb, f, inset, y0, y1, bay, 0.7f, clad);
            // The offset puts each band's top edge on a multiple of four floors (15.2 m) above y0.
            // From a 5.5 m lobby the first one spans 19.8 to 20.7 m.
            Bands(mb, f, inset, y0, y1, floor * 4f, 0.9f, floor * 4f - 0.9f, clad);
        }
        else
        {
            Bands(mb, f, inset, y0, y1, floor, 1.1f, 0f, clad);
        }
    }

    private static void Office(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var glass = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Glass);
        var clad = MapMeshShapes.Rgb(b.Colour);
        var h = b.Height;
        const float floor = 3.6f;
        Walls(walls, f, 0f, 0f, h, clad, null);
        // A glazed ground floor on the street side, then ribbon windows.
        f.FaceQuad(glass, 0, 0f, -f.Hx + 1.5f, f.Hx - 1.5f, 0.3f, 3.6f, Proud * 0.5f, GlassDark);
        var ribbon = (b.Style & 1) == 0 ? MapMeshShapes.Mix(GlassBlue, clad, 0.15f) : GlassWarm;
        // Windows sit 0.8 m above each floor line. For h = 20 the floors at 4.2, 7.8, 11.4 and 15
        // m get one; the next would need 21.4 m against a limit of 19.4. Below about 7.6 m an
        // office has no ribbon.
        Bands(glass, f, 0f, 4.2f, h - 0.6f, floor, 2f, 0.8f, ribbon);
        FlatRoof(walls, f, 0f, h, clad.Shade(0.9f));
        RoofClutter(ctx, b, f, 0f, h, 1 + (b.Style % 2));
    }

    private static void Apartment(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var glass = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Glass);
        var clad = MapMeshShapes.Rgb(b.Colour);
        var h = b.Height;
        const float floor = 3.0f;
        Walls(walls, f, 0f, 0f, h, clad, null);
        Bands(walls, f, 0f, 0f, 1f, 10f, 1f, 0f, clad.Shade(0.8f));
        // The first row spans 3.9 to 5.3 m, above the door, and repeats each storey while it stays
        // 0.5 m under the roof.
        Bands(glass, f, 0f, 3f, h - 0.5f, floor, 1.4f, 0.9f, HouseWindow);
        // Piers between the windows break the ribbons into single windows.
        Fins(walls, f, 0f, 3.5f, h - 0.6f, 4f, 1f, clad);
        // Stands 0.225 m out, in front of the base band at 0.15 m that would otherwise cover its
        // foot.
        f.FaceQuad(Mb(ctx, b, MapLayers.Detail, m.Matte), 0, 0f, -1.1f, 1.1f, 0f, 2.4f, Proud * 1.5f, DoorWood);
        FlatRoof(walls, f, 0f, h, clad.Shade(0.9f));
        RoofClutter(ctx, b, f, 0f, h, 1);
    }

    private static void Shop(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var glass = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Glass);
        var detail = Mb(ctx, b, MapLayers.Detail, m.Matte);
        var wall = MapMeshShapes.Rgb(b.Colour);
        var h = b.Height;
        Walls(walls, f, 0f, 0f, h, wall, null);
        // 15% of the half width, capped at 1.2 m, which is reached at a half width of 8 m. Narrow
        // shops so keep most of their window.
        var margin = MathF.Min(1.2f, f.Hx * 0.15f);
        // Shop window, awning, sign.
        f.FaceQuad(glass, 0, 0f, -f.Hx + margin, f.Hx - margin, 0.4f, 3.1f, Proud * 0.5f, GlassDark);
        f.FaceQuad(detail, 0, 0f, -f.Hx + margin - 0.1f, f.Hx - margin + 0.1f, 0f, 0.4f, Proud * 0.6f, wall.Shade(0.75f));
        var awning = Awnings[(b.Style + (int)(b.Colour & 7)) % Awnings.Length];
        var depth = 1.6f;
        var front0 = f.P(-f.Hx + margin, 3.45f, f.Hz);
        var front1 = f.P(f.Hx - margin, 3.45f, f.Hz);
        var out0 = f.P(-f.Hx + margin, 2.85f, f.Hz + depth);
        var out1 = f.P(f.Hx - margin, 2.85f, f.Hz + depth);
        // Normal of the awning: the cloth runs 1.6 m out and 0.6 m down, and (1.6 up, 0.6 out) is
        // perpendicular to that. Changing the drop between 3.45 and 2.85 means changing the 0.6
        // too.
        var up = f.Dir(0f, depth, 0.6f);
        MapMeshShapes.Quad(detail, front0, front1, out1, out0, up, awning);
        // A quad has one front, so the underside is a second quad on the same corners, facing the
        // other way and darker.
        MapMeshShapes.Quad(detail, front1, front0, out0, out1, -up, awning.Shade(0.6f));
        var valance = new Vector3(0f, -0.35f, 0f);
        MapMeshShapes.Quad(detail, out0, out1, out1 + valance, out0 + valance, f.Dir(0f, 0f, 1f), awning.Shade(0.85f));
        // The sign reaches 4.5 m, so lower shops go without one to keep it off the roof edge.
        if (h > 5f)
        {
            // Multiplying by 3 steps through all five colours over five consecutive styles: 1, 4,
            // 2, 0, 3.
            var sign = Signs[(b.Style * 3 + 1) % Signs.Length];
            var sw = MathF.Min(f.Hx * 1.3f, 9f);
            f.FaceQuad(detail, 0, 0f, -sw * 0.5f, sw * 0.5f, 3.7f, 4.5f, Proud * 2f, sign);
        }
        // The upper windows start at 5.4 m, clear of the sign. The limit also keeps the fin span
        // from 5.2 to h - 0.6 positive.
        if (h > 6.5f)
        {
            Bands(glass, f, 0f, 5f, h - 0.5f, 3.2f, 1.3f, 0.4f, HouseWindow);
            Fins(walls, f, 0f, 5.2f, h - 0.6f, 3f, 0.9f, wall);
        }
        FlatRoof(walls, f, 0f, h, wall.Shade(0.85f));
    }

    private static void House(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var detail = Mb(ctx, b, MapLayers.Detail, m.Matte);
        var wall = MapMeshShapes.Rgb(b.Colour);
        var h = b.Height;
        Walls(walls, f, 0f, 0f, h, wall, null);
        Bands(walls, f, 0f, 0f, 0.5f, 10f, 0.5f, 0f, wall.Shade(0.7f));
        var roof = RoofTiles[b.Style % RoofTiles.Length];
        var eave = 0.4f;
        var top = f.P(0f, h, 0f);
        if (b.Roof == RoofKind.Gabled)
        {
            // The eaves reach 0.4 m past the walls and 0.15 m below their top, so the roof
            // overlaps the walls instead of resting on their edge.
            Span<Vector2> profile = stackalloc Vector2[]
            {
                new(-f.Hz - eave, -0.15f), new(f.Hz + eave, -0.15f), new(0f, b.RoofHeight),
            };
            MapMeshShapes.Prism(walls, top, b.Yaw, 2f * f.Hx + 2f * eave, profile, roof, wall);
            // Gable ends are walls; the prism's sides would be roof coloured at the eaves, so close them in wall colour.
        }
        else
        {
            // Makes the hips slope like the long sides. Half sizes of 6 and 4 m give a 4 m ridge,
            // so with the eaves each side rises over the same 4.4 m run. A square or deeper house
            // falls back to 0.1 m, nearly a pyramid.
            var ridge = MathF.Max(0.1f, 2f * (f.Hx - f.Hz));
            walls.AddTaperedBox(top + new Vector3(0f, b.RoofHeight * 0.5f - 0.15f, 0f), new Vector2(2f * f.Hx + 2f * eave, 2f * f.Hz + 2f * eave),
                new Vector2(ridge, 0f), b.RoofHeight, roof, MapMeshShapes.Yaw(b.Yaw));
        }
        if (b.Style % 3 == 0)
        {
            var cx = f.Hx * 0.5f;
            // Block has no bottom, so the chimney starts inside the roof, at 0.3 of its height,
            // and ends 0.2 of the roof height above the ridge.
            MapMeshShapes.Block(detail, f.P(cx, h + b.RoofHeight * 0.3f, f.Hz * 0.2f), new Vector3(0.7f, b.RoofHeight * 0.9f, 0.7f), b.Yaw, wall.Shade(0.8f), RoofDark);
        }

        // Door and windows: front and back rows every few metres, one or two storeys.
        var storeys = h > 5.2f ? 2 : 1;
        for (var k = 0; k < 4; k += 2)
        {
            var ha = f.Hx;
            // Truncates, so windows stand at least 3.6 m apart once there is more than one. A 12 m
            // front gives 3 bays of 4 m, centred at -4, 0 and 4.
            var n = Math.Max(1, (int)(2f * ha / 3.6f));
            var step = 2f * ha / n;
            for (var i = 0; i < n; i++)
            {
                var a = -ha + (i + 0.5f) * step;
                for (var s = 0; s < storeys; s++)
                {
                    // Sills are at 1.0 and 3.7 m. The upper frame ends at 5.08 m, which is why a
                    // second storey needs walls above 5.2 m.
                    var y0 = 1.0f + s * 2.7f;
                    // The door takes the place of one ground-floor window on the front; the window
                    // above it is still drawn. With an even count it sits in the bay just past the
                    // middle.
                    if (k == 0 && s == 0 && (i == n / 2))
                    {
                        f.FaceQuad(detail, k, 0f, a - 0.55f, a + 0.55f, 0f, 2.2f, 0.06f, DoorWood);
                        continue;
                    }
                    // The frame is larger than the pane and 0.03 m behind it, so only a rim shows
                    // and the two do not share a plane.
                    f.FaceQuad(detail, k, 0f, a - 0.7f, a + 0.7f, y0 - 0.08f, y0 + 1.38f, 0.04f, WindowFrame);
                    f.FaceQuad(detail, k, 0f, a - 0.6f, a + 0.6f, y0, y0 + 1.3f, 0.07f, HouseWindow);
                }
            }
        }
        // The end walls get one centred window each, only when the house is more than 6 m deep.
        if (f.Hz > 3f)
        {
            for (var k = 1; k < 4; k += 2)
            {
                f.FaceQuad(detail, k, 0f, -0.6f, 0.6f, 1f, 2.3f, 0.07f, HouseWindow);
            }
        }
    }

    private static void Warehouse(MapSceneContext ctx, in BuildingPlacement b, in Frame f)
    {
        var m = ctx.Materials;
        var walls = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Matte);
        var glass = ctx.Grid.At(b.Position, MapLayers.Buildings, m.Glass);
        var detail = Mb(ctx, b, MapLayers.Detail, m.Matte);
        var wall = MapMeshShapes.Rgb(b.Colour);
        var h = b.Height;
        Walls(walls, f, 0f, 0f, h, wall, null);
        Bands(walls, f, 0f, 0f, 1.2f, 10f, 1.2f, 0f, MapScenePalette.ConcreteDark);
        Fins(walls, f, 0f, 1.2f, h, 6f, 0.4f, wall.Shade(0.85f));
        // A single strip of windows 1.2 m high, from 2.6 to 1.4 m below the wall top.
        Bands(glass, f, 0f, h - 2.6f, h - 1f, 10f, 1.2f, 0f, GlassWarm);
        // One door per full 14 m of front, at least one. A 40 m front gives 2, centred 10 m either
        // side of the middle.
        var doors = Math.Max(1, (int)(2f * f.Hx / 14f));
        var step = 2f * f.Hx / doors;
        for (var i = 0; i < doors; i++)
        {
            var a = -f.Hx + (i + 0.5f) * step;
            // The height limit of h - 3 keeps the shutter 0.4 m below the window strip on low
            // buildings, and needs walls above 3 m. At 0.18 m out it clears the base band and the
            // fins.
            f.FaceQuad(detail, 0, 0f, a - 2.2f, a + 2.2f, 0f, MathF.Min(4.6f, h - 3f), Proud * 1.2f, Shutter);
        }
        if (b.Roof == RoofKind.Gabled)
        {
            Span<Vector2> profile = stackalloc Vector2[]
            {
                new(-f.Hz - 0.3f, -0.1f), new(f.Hz + 0.3f, -0.1f), new(0f, b.RoofHeight),
            };
            MapMeshShapes.Prism(walls, f.P(0f, h, 0f), b.Yaw, 2f * f.Hx + 0.6f, profile, RoofDark, wall.Shade(0.9f));
        }
        else
        {
            FlatRoof(walls, f, 0f, h, wall.Shade(0.9f));
            RoofClutter(ctx, b, f, 0f, h, 1 + b.Style % 2);
        }
    }
}
