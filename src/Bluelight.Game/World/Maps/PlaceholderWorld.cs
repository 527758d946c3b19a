/*
 * Turns a map layout into a small object tree: one merged ground mesh, one merged mesh of upright
 * shapes, and an anchor at the spawn point. Build drives everything, filling a MeshBuilder for
 * each mesh through AddAreas and AddRoads and handing the result to AddMesh. Content is filtered
 * by distance from the spawn position, and shapes that pass are added whole, not clipped. Flat
 * layers are kept apart only by small height offsets, so a new layer needs an offset of its own.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Maps;

/// <summary>
/// A simple stand-in for a map until the driving issue builds the real one: lit ground, the roads,
/// water and buildings around the spawn point as plain shapes, landmark markers and the spawn anchor.
/// </summary>
public static class PlaceholderWorld
{
    /// <summary>How far from the spawn point the stand-in shows the map's content.</summary>
    public const float ShownRadius = 700f;

    private static readonly Color32 Grass = new(86, 122, 70);
    private static readonly Color32 GrassAlt = new(80, 115, 66);
    private static readonly Color32 Asphalt = new(58, 60, 66);
    private static readonly Color32 Water = new(46, 92, 140);
    private static readonly Color32 Sand = new(204, 186, 140);
    private static readonly Color32 Park = new(70, 132, 64);
    private static readonly Color32 MarkerBlue = new(40, 90, 255);
    private static readonly Color32 MarkerRed = new(235, 40, 50);

    /// <summary>Builds the map's root object (inactive until the map is chosen) and its spawn anchor.</summary>
    public static GameObject Build(Scene scene, MapLayout layout, out Transform spawn)
    {
        GameObject root = scene.CreateObject("Map" + layout.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Vector3 centre = layout.SpawnPosition;

        var ground = new MeshBuilder();
        // 700 * 2.6 gives 1820 across, so the ground reaches 910 from the spawn point along each
        // axis and extends past the shown radius.
        float groundSize = ShownRadius * 2.6f;
        // The ground sits 0.05 below spawn height and the layers above it use rising lifts (0.02,
        // 0.03, 0.04, then 0.06 for roads), since surfaces at equal height would flicker against
        // each other.
        ground.AddGroundGrid(new Vector3(centre.X, centre.Y - 0.05f, centre.Z), groundSize, groundSize, 26, 26, Grass, GrassAlt);
        AddAreas(ground, layout.Parks, centre, Park, 0.02f);
        AddAreas(ground, layout.Sands, centre, Sand, 0.03f);
        AddAreas(ground, layout.Waters, centre, Water, 0.04f);
        AddRoads(ground, layout, centre);
        AddMesh(root, "Ground", ground.ToMesh("PlaceholderGround"));

        var buildings = new MeshBuilder();
        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            BuildingPlacement b = layout.Buildings[i];
            // Measured in plan to the footprint's centre, so height plays no part and a building
            // near the limit may stick out past it.
            if (Vector2.Distance(b.Footprint.Center, new Vector2(centre.X, centre.Z)) > ShownRadius)
            {
                continue;
            }

            // Unpacks red from bits 16-23, green from 8-15 and blue from 0-7: 0x3A3C42 becomes 58,
            // 60, 66.
            Color32 colour = new((byte)(b.Colour >> 16), (byte)(b.Colour >> 8), (byte)b.Colour);
            Quaternion yaw = Rotation.Euler(0f, b.Yaw, 0f);
            // The position is the building's base, so the box centre is raised by half the height.
            buildings.AddBox(b.Position + new Vector3(0f, b.Height * 0.5f, 0f), new Vector3(b.Width, b.Height, b.Depth), colour, yaw);
        }

        for (int i = 0; i < layout.Landmarks.Count; i++)
        {
            Landmark l = layout.Landmarks[i];
            // Unlike the building test, this distance includes the height difference.
            if (Vector3.Distance(l.Position, centre) > ShownRadius)
            {
                continue;
            }

            // The colour follows the index in the layout's list, so skipped landmarks still count
            // towards the alternation.
            buildings.AddCylinder(l.Position, Vector3.UnitY, 0.6f, 6f, 10, i % 2 == 0 ? MarkerBlue : MarkerRed);
        }

        // A marker on the spawn point so the stand-in view has something to look at.
        buildings.AddBox(centre + new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1.5f, 4.5f), new Color32(235, 238, 245));
        // The first box is 1.5 high and this one spans 1.5 to 1.8, so it rests exactly on top.
        buildings.AddBox(centre + new Vector3(0f, 1.65f, 0f), new Vector3(1.4f, 0.3f, 0.5f), MarkerBlue);
        AddMesh(root, "Buildings", buildings.ToMesh("PlaceholderBuildings"));

        GameObject anchor = root.CreateChild("SpawnPoint", centre);
        anchor.Transform.Rotation = Rotation.Euler(0f, layout.SpawnHeading, 0f);
        spawn = anchor.Transform;
        root.SetActive(false);
        return root;
    }

    private static void AddMesh(GameObject root, string name, Mesh mesh)
    {
        GameObject go = root.CreateChild(name);
        go.IsStatic = true;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The shapes already carry their own colours in the mesh, so the material stays white.
        r.Material = new Material(name, Color.White);
        r.IsStatic = true;
    }

    private static void AddAreas(MeshBuilder mb, IReadOnlyList<MapArea> areas, Vector3 centre, Color32 colour, float lift)
    {
        // Allocated once outside the loop, because stackalloc memory is only released when the
        // method returns.
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < areas.Count; i++)
        {
            MapArea a = areas[i];
            if (a.Rect.DistanceTo(new Vector2(centre.X, centre.Z)) > ShownRadius)
            {
                continue;
            }

            a.Rect.GetCorners(c);
            // Water keeps its own surface level, while other areas lie at spawn height.
            float y = a.IsWater ? a.SurfaceY : centre.Y;
            y += lift;
            mb.AddQuad(new Vector3(c[0].X, y, c[0].Y), new Vector3(c[1].X, y, c[1].Y), new Vector3(c[2].X, y, c[2].Y), new Vector3(c[3].X, y, c[3].Y), colour);
        }
    }

    private static void AddRoads(MeshBuilder mb, MapLayout layout, Vector3 centre)
    {
        var near = new Vector2(centre.X, centre.Z);
        for (int s = 0; s < layout.Roads.Segments.Count; s++)
        {
            RoadSegment seg = layout.Roads.Segments[s];
            ReadOnlySpan<Vector2> line = seg.Polyline;
            float half = seg.HalfWidth;
            for (int i = 0; i + 1 < line.Length; i++)
            {
                Vector2 a = line[i];
                Vector2 b = line[i + 1];
                // A piece is dropped only when both ends are out of range, so roads crossing the
                // limit run on to their next point.
                if (Vector2.Distance(a, near) > ShownRadius && Vector2.Distance(b, near) > ShownRadius)
                {
                    continue;
                }

                Vector2 d = b - a;
                // Pieces shorter than about 0.001 have no usable direction, and normalising a zero
                // vector would give NaN corners.
                if (d.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                // Perpendicular to the piece in plan: heading along +Z, d = (0, 10) with half = 4
                // gives side = (4, 0), towards +X.
                Vector2 side = Vector2.Normalize(new Vector2(d.Y, -d.X)) * half;
                float ya = layout.GroundHeight(a.X, a.Y) + 0.06f;
                float yb = layout.GroundHeight(b.X, b.Y) + 0.06f;
                // Counter-clockwise seen from above, so the strip faces up.
                mb.AddQuad(
                    new Vector3(a.X + side.X, ya, a.Y + side.Y),
                    new Vector3(b.X + side.X, yb, b.Y + side.Y),
                    new Vector3(b.X - side.X, yb, b.Y - side.Y),
                    new Vector3(a.X - side.X, ya, a.Y - side.Y),
                    Asphalt);
            }
        }
    }
}
