/*
 * Turns a car profile and a paint colour into boxes, beams and lofts, appended to a handful of
 * mesh builders that the caller reads afterwards. The constructor fixes the profile, the shape
 * helper derived from it and the glass colour; Build then lays the lower body, adds the upper part
 * that suits the form, and ends with bumpers, lamps and a driver. In the geometry x runs sideways,
 * y up and z forward, so front values of z are larger than rear ones. Many parts overlap or stand
 * a few millimetres proud of each other, so that no gaps show and faces do not share a plane.
 * RearPlate holds a useful value only after Build.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Builds the meshes of one civilian body in one paint: the lofted lower body with wheel arches, the cabin
/// (glass under a painted roof, or the van's load box, the pickup's bed, the truck's box, the bus's window band),
/// bumpers, plates, lamps and a driver behind the glass. Lamps go to their own builders so they can glow.
/// </summary>
internal sealed class CivilianBodyBuilder
{
    /// <summary>
    /// Answers questions about the hull at a given z, such as its half width, top and underside, so
    /// parts placed along the body follow its outline instead of the plain overall width.
    /// </summary>
    private readonly CivilianBodyShape _s;
    private readonly CivilianCarProfile _p;
    private readonly Color32 _paint;
    private readonly Color32 _glassColour;

    public CivilianBodyBuilder(CivilianCarProfile profile, Color32 paint, bool opaqueGlass)
    {
        _p = profile;
        _s = new CivilianBodyShape(profile);
        _paint = paint;
        _glassColour = opaqueGlass ? CivilianColours.GlassOpaque : Color32.White;
        // Body's initializer has already run by the time the constructor body starts, so it can be
        // shared here. With opaque glass both properties return the same builder, and finishing
        // both as separate meshes would output that geometry twice. This is also why opaque glass
        // needs its own vertex colour.
        Glass = opaqueGlass ? Body : new MeshBuilder();
    }

    public MeshBuilder Body { get; } = new();

    /// <summary>The glass; the body itself when the glass is drawn opaque.</summary>
    public MeshBuilder Glass { get; }

    public MeshBuilder HeadLamps { get; } = new();

    public MeshBuilder TailLamps { get; } = new();

    /// <summary>The indicator lenses lit; the same lenses unlit are part of the body.</summary>
    public MeshBuilder Hazards { get; } = new();

    /// <summary>The bus's destination board.</summary>
    public MeshBuilder Sign { get; } = new();

    /// <summary>Centre of the rear number plate's face.</summary>
    public Vector3 RearPlate { get; private set; }

    private float HalfW => _p.Width * 0.5f;

    /// <summary>
    /// Call it once per instance: each step appends to the builders and nothing clears them, so a
    /// second call would double the geometry. Only the upper body depends on the form here; the
    /// later steps make their own choices by form.
    /// </summary>
    public void Build()
    {
        AddLowerBody();
        switch (_p.Form)
        {
            case CivilianBodyForm.Car:
                AddGlassCabin(_p.RearScreenBaseZ, _p.RoofRearZ);
                break;
            case CivilianBodyForm.Van:
                AddVanCabin();
                break;
            case CivilianBodyForm.Pickup:
                AddGlassCabin(_p.RearScreenBaseZ, _p.RoofRearZ);
                AddBed();
                break;
            case CivilianBodyForm.Truck:
                AddTruckCab();
                AddTruckBox();
                break;
            case CivilianBodyForm.Bus:
                AddBusUpper();
                break;
        }

        AddEnds();
        AddLamps();
        AddDriver();
    }

    private void AddLowerBody()
    {
        // Each pair of neighbouring stations becomes one slice of hull. A slice has two bands per
        // side, a lower one that widens by 3.5 cm up to the crease and an upper one that draws in
        // by 6 cm towards the top.
        MeshBuilder b = Body;
        List<float> z = _s.Stations();
        for (int i = 0; i + 1 < z.Count; i++)
        {
            float z1 = z[i], z0 = z[i + 1];
            float mid = (z0 + z1) * 0.5f;
            // Both ends are asked about with the middle of the same slice, so Bottom can tell
            // which slice is meant when two of them share a station.
            float b0 = _s.Bottom(z0, mid), b1 = _s.Bottom(z1, mid);
            float t0 = _s.Top(z0), t1 = _s.Top(z1);
            // Behind the cab the pickup's hull is cut flat at BootY, the height AddBed uses for
            // its floor. Testing the middle of the slice treats a slice that ends exactly at the
            // cab as one piece, so the top steps down there rather than sloping.
            if (_p.Form == CivilianBodyForm.Pickup && mid < _p.CabRearZ)
            {
                t0 = t1 = _p.BootY;
            }

            // The crease has to come after the pickup's top is lowered, because it is worked out
            // from the top and bottom heights in use.
            float m0 = _s.Crease(b0, t0), m1 = _s.Crease(b1, t1);
            float w0 = _s.HalfWidth(z0), w1 = _s.HalfWidth(z1);
            ModelGeometry.AddLoftZ(b, z0, b0, m0, w0 - 0.035f, w0, z1, b1, m1, w1 - 0.035f, w1, _paint);
            ModelGeometry.AddLoftZ(b, z0, m0, t0, w0, w0 - 0.06f, z1, m1, t1, w1, w1 - 0.06f, _paint);
        }

        // Dark wheel wells behind the arches.
        float inner = (_p.Track * 0.5f) - (_p.TyreWidth * 0.5f) - 0.035f;
        // One box per axle reaches across the car and serves both wheels, stopping 3.5 cm short of
        // the tyres' inner faces. Its height is chosen so that it runs from 5 cm above the
        // clearance exactly to the top of the arch.
        foreach (float axle in _s.Axles())
        {
            float h = _s.ArchTop - _p.Clearance - 0.05f;
            b.AddBox(new Vector3(0f, _p.Clearance + 0.05f + (h * 0.5f), axle), new Vector3(inner * 2f, h, _s.ArchHalf * 2f), CivilianColours.WheelWell);
        }

        // A rubbing strip along each side between the arches, and the door shut lines.
        float front = _p.FrontAxleZ - _s.ArchHalf - 0.04f;
        // Both ends stay 4 cm clear of the arches. This value is also the rear limit for the door
        // lines below.
        float rear = _p.RearAxleZ + _s.ArchHalf + 0.04f;
        float stripY = (_p.Clearance + _p.BeltY) * 0.5f - 0.05f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (HalfW - 0.01f);
            ModelGeometry.AddBeam(b, new Vector3(x, stripY, front), new Vector3(x, stripY, rear), 0.03f, 0.07f, CivilianColours.Trim);
            if (_p.Form is CivilianBodyForm.Bus or CivilianBodyForm.Truck)
            {
                continue;
            }

            // The first shut line sits 2 cm behind the front arch and the others follow the window
            // pillars. Lines ahead of the windscreen base or behind the rear limit are dropped, so
            // a pillar over the rear wheel draws no door.
            var doors = new List<float> { front + 0.02f };
            doors.AddRange(_p.PillarZ);
            foreach (float dz in doors)
            {
                if (dz > _p.ScreenBaseZ || dz < rear)
                {
                    continue;
                }

                // The top end lies 5.8 cm further in than the bottom end, so the line leans with
                // the flank, which draws in by 6 cm above the crease.
                ModelGeometry.AddBeam(b, new Vector3(side * (HalfW + 0.003f), _p.Clearance + 0.06f, dz), new Vector3(side * (HalfW - 0.055f), _p.BeltY - 0.01f, dz),
                    0.012f, 0.006f, CivilianColours.Grille);
            }
        }
    }

    /// <summary>
    /// The glass is one closed shape tapering from belt to roof, with painted roof and pillars laid
    /// over it. Both rear values are parameters, the first for the foot of the rear screen and the
    /// second for its top.
    /// </summary>
    private void AddGlassCabin(float rearBase, float roofRear)
    {
        float belt = _p.BeltY, top = _s.GlassTop;
        ModelGeometry.AddCabin(Glass, belt + 0.002f, rearBase, _p.ScreenBaseZ, _s.GlassHalfBottom, top, roofRear, _p.RoofFrontZ, _s.GlassHalfTop, _glassColour);
        AddRoof(rearBase, roofRear, belt, top);
        for (int side = -1; side <= 1; side += 2)
        {
            // These two helpers give points 4 mm outside the glass at its foot and at its top, so
            // a beam between them lies along the sloping pane and is not buried in it.
            Vector3 Bottom(float z) => new(side * (_s.GlassHalfBottom + 0.004f), belt, z);
            Vector3 Top(float z) => new(side * (_s.GlassHalfTop + 0.004f), top, z);
            ModelGeometry.AddBeam(Body, Bottom(_p.ScreenBaseZ), Top(_p.RoofFrontZ), 0.08f, 0.05f, _paint);
            ModelGeometry.AddBeam(Body, Bottom(rearBase), Top(roofRear), 0.14f, 0.05f, _paint);
            foreach (float pz in _p.PillarZ)
            {
                // A pillar's top leans 5 cm forward of its foot but stays at least 6 cm inside
                // either end of the roof. Math.Clamp throws when its lower limit exceeds the upper
                // one, so a profile with pillars needs a roof at least 12 cm long.
                float tz = Math.Clamp(pz + 0.05f, roofRear + 0.06f, _p.RoofFrontZ - 0.06f);
                ModelGeometry.AddBeam(Body, Bottom(pz), Top(tz), 0.09f, 0.05f, CivilianColours.Trim);
            }

            AddMirror(side);
        }
    }

    private void AddRoof(float rearBase, float roofRear, float belt, float top)
    {
        float roofY = top - 0.045f;
        // The painted roof starts 4.5 cm below the glass top, and t is how far up the glass that
        // height lies. With belt 0.9 and top 1.4, roofY is 1.355 and t is 0.91, so the edges are
        // taken 91% of the way along each slope and pushed out 1.2 cm to cover the glass. The top
        // must be above the belt, since t divides by the difference.
        float t = (roofY - belt) / (top - belt);
        float front = _p.ScreenBaseZ + ((_p.RoofFrontZ - _p.ScreenBaseZ) * t) + 0.012f;
        float rear = rearBase + ((roofRear - rearBase) * t) - 0.012f;
        float half = _s.GlassHalfBottom + ((_s.GlassHalfTop - _s.GlassHalfBottom) * t) + 0.012f;
        ModelGeometry.AddCabin(Body, roofY, rear, front, half, top + 0.02f, roofRear + 0.03f, _p.RoofFrontZ - 0.03f, _s.GlassHalfTop - 0.03f, _paint);
    }

    private void AddMirror(int side)
    {
        // The width is sampled at the mirror's own z, so the arm starts 6 cm inside the flank even
        // where the body narrows. The housing begins 4 cm outside the flank and overlaps the arm's
        // outer end.
        float hw = _s.HalfWidth(_p.ScreenBaseZ - 0.14f);
        float belt = _p.BeltY;
        float z = _p.ScreenBaseZ - 0.14f;
        ModelGeometry.AddBeam(Body, new Vector3(side * (hw - 0.06f), belt + 0.03f, z + 0.02f), new Vector3(side * (hw + 0.08f), belt + 0.07f, z), 0.03f, CivilianColours.Trim);
        Body.AddBox(new Vector3(side * (hw + 0.1f), belt + 0.085f, z - 0.01f), new Vector3(0.12f, 0.1f, 0.06f), _paint);
    }

    private void AddVanCabin()
    {
        // Glass from the windscreen to the front doors' rear edge; a painted load box behind it.
        float belt = _p.BeltY, top = _s.GlassTop;
        float cab = _p.CabRearZ;
        // Passing the same z for foot and top makes the rear of the glass upright, and the load
        // box reaches 1 cm past it to close the joint. A single roof then covers cab and load box
        // together.
        ModelGeometry.AddCabin(Glass, belt + 0.002f, cab, _p.ScreenBaseZ, _s.GlassHalfBottom, top, cab, _p.RoofFrontZ, _s.GlassHalfTop, _glassColour);
        ModelGeometry.AddCabin(Body, belt, _p.RearScreenBaseZ, cab + 0.01f, _s.GlassHalfBottom + 0.05f, top, _p.RoofRearZ, cab + 0.01f, _s.GlassHalfTop + 0.02f, _paint);
        AddRoof(_p.RearScreenBaseZ, _p.RoofRearZ, belt, top);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 Bottom(float z) => new(side * (_s.GlassHalfBottom + 0.004f), belt, z);
            Vector3 Top(float z) => new(side * (_s.GlassHalfTop + 0.004f), top, z);
            ModelGeometry.AddBeam(Body, Bottom(_p.ScreenBaseZ), Top(_p.RoofFrontZ), 0.09f, 0.05f, _paint);

            // The sliding door's outline on the load box.
            float x = side * (_s.GlassHalfBottom + 0.055f);
            // The two seams stand 1.1 m apart, the first 15 cm behind the cab glass, and 5 mm
            // outside the load box at its foot.
            float d0 = cab - 0.15f, d1 = cab - 1.25f;
            ModelGeometry.AddBeam(Body, new Vector3(x, _p.Clearance + 0.1f, d0), new Vector3(x, top - 0.1f, d0), 0.012f, 0.01f, CivilianColours.Grille);
            ModelGeometry.AddBeam(Body, new Vector3(x, _p.Clearance + 0.1f, d1), new Vector3(x, top - 0.1f, d1), 0.012f, 0.01f, CivilianColours.Grille);
            AddMirror(side);
        }

        // Rear doors' split and windows.
        float zr = _p.RearScreenBaseZ - 0.012f;
        ModelGeometry.AddBeam(Body, new Vector3(0f, _p.Clearance + 0.2f, zr), new Vector3(0f, top - 0.08f, zr), 0.015f, 0.01f, CivilianColours.Grille);
        // The panes are 62 cm wide and centred 42 cm from the middle, which leaves a 22 cm gap for
        // the seam between the doors.
        Glass.AddBox(new Vector3(-0.42f, top - 0.38f, zr), new Vector3(0.62f, 0.42f, 0.02f), _glassColour);
        Glass.AddBox(new Vector3(0.42f, top - 0.38f, zr), new Vector3(0.62f, 0.42f, 0.02f), _glassColour);
    }

    private void AddBed()
    {
        // Side walls and tailgate up to the waist; the bed floor is the lower body's top.
        float floor = _p.BootY, wall = _p.BeltY - 0.04f;
        // Here z0 is the front end and z1 the rear, so z0 - z1 is a positive length. The walls
        // also need the belt to be more than 4 cm above BootY, or their height would not be
        // positive.
        float z0 = _p.CabRearZ - 0.02f, z1 = _p.RearZ + 0.02f;
        float h = wall - floor;
        for (int side = -1; side <= 1; side += 2)
        {
            Body.AddBox(new Vector3(side * (HalfW - 0.06f), floor + (h * 0.5f), (z0 + z1) * 0.5f), new Vector3(0.1f, h, z0 - z1), _paint);
            ModelGeometry.AddBeam(Body, new Vector3(side * (HalfW - 0.06f), wall + 0.015f, z0), new Vector3(side * (HalfW - 0.06f), wall + 0.015f, z1), 0.12f, 0.03f, CivilianColours.Trim);
        }

        // The tailgate's ends reach the middle of the 10 cm side walls, so the corners close. The
        // floor panel below is narrower, leaving 1 cm free beside each wall, and its top lies 1.5
        // cm above the hull to stay visible.
        Body.AddBox(new Vector3(0f, floor + (h * 0.5f), z1 + 0.05f), new Vector3(_p.Width - 0.12f, h, 0.1f), _paint);
        Body.AddBox(new Vector3(0f, floor + 0.005f, (z0 + z1) * 0.5f), new Vector3(_p.Width - 0.24f, 0.02f, z0 - z1 - 0.2f), CivilianColours.BedFloor);
        Body.AddBox(new Vector3(0f, floor + (h * 0.5f), z0 + 0.03f), new Vector3(_p.Width - 0.12f, h + 0.02f, 0.06f), _paint);
    }

    private void AddTruckCab()
    {
        float belt = _p.BeltY, top = _s.GlassTop;
        float cab = _p.CabRearZ;
        float glassRear = _p.PillarZ.Length > 0 ? _p.PillarZ[0] - 0.4f : cab + 0.5f;
        ModelGeometry.AddCabin(Glass, belt + 0.002f, glassRear, _p.ScreenBaseZ, _s.GlassHalfBottom, top, glassRear, _p.RoofFrontZ, _s.GlassHalfTop, _glassColour);
        // Behind the side windows the cab is a painted panel that overlaps the glass by 1 cm. The
        // roof is then given the cab's rear for both foot and top, so its back edge stays upright.
        ModelGeometry.AddCabin(Body, belt, cab, glassRear + 0.01f, _s.GlassHalfBottom + 0.02f, top, cab, glassRear + 0.01f, _s.GlassHalfTop + 0.01f, _paint);
        AddRoof(cab, cab, belt, top);

        // A wind deflector over the cab, up to the box.
        float boxTop = _p.Height;
        // The deflector's foot reaches nearly to the front of the roof while its top is only 35 cm
        // deep, which gives the sloping face. It stops 5 cm below the top of the box.
        ModelGeometry.AddCabin(Body, top + 0.02f, cab, _p.RoofFrontZ - 0.2f, _s.GlassHalfTop - 0.05f, boxTop - 0.05f, cab, cab + 0.35f, _s.GlassHalfTop - 0.02f, _paint);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 Bottom(float z) => new(side * (_s.GlassHalfBottom + 0.004f), belt, z);
            Vector3 Top(float z) => new(side * (_s.GlassHalfTop + 0.004f), top, z);
            ModelGeometry.AddBeam(Body, Bottom(_p.ScreenBaseZ), Top(_p.RoofFrontZ), 0.1f, 0.05f, _paint);
            ModelGeometry.AddBeam(Body, Bottom(_p.PillarZ[0]), Top(_p.PillarZ[0]), 0.08f, 0.05f, CivilianColours.Trim);
            AddMirror(side);
        }
    }

    private void AddTruckBox()
    {
        // The 15 cm left behind the cab keeps cab and box visibly apart. The box takes up all the
        // height from BootY to the profile's full Height.
        float front = _p.CabRearZ - 0.15f, rear = _p.RearZ;
        float bottom = _p.BootY, top = _p.Height;
        Body.AddBox(new Vector3(0f, (bottom + top) * 0.5f, (front + rear) * 0.5f), new Vector3(_p.Width, top - bottom, front - rear), CivilianColours.BoxWhite);

        // Paint bands top and bottom, corner posts and the rear door seams.
        Body.AddBox(new Vector3(0f, bottom + 0.12f, (front + rear) * 0.5f), new Vector3(_p.Width + 0.02f, 0.24f, front - rear + 0.02f), _paint);
        // Bands are 2 cm larger than the box both ways, so they stand 1 cm proud on each side. The
        // corner posts below go 1 cm further out again.
        Body.AddBox(new Vector3(0f, top - 0.06f, (front + rear) * 0.5f), new Vector3(_p.Width + 0.02f, 0.12f, front - rear + 0.02f), _paint);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            foreach (float z in new[] { front, rear })
            {
                Body.AddBox(new Vector3(sx * (HalfW - 0.02f), (bottom + top) * 0.5f, z), new Vector3(0.08f, top - bottom, 0.08f), CivilianColours.Chrome);
            }
        }

        ModelGeometry.AddBeam(Body, new Vector3(0f, bottom + 0.25f, rear - 0.01f), new Vector3(0f, top - 0.12f, rear - 0.01f), 0.02f, 0.01f, CivilianColours.Grille);

        // Chassis rails under the box, mudguards over the rear wheels, side guards between the axles.
        float rail = (_p.Track * 0.5f) - (_p.TyreWidth * 0.5f) - 0.12f;
        // A single block stands in for both rails. It starts 3 cm under the box, ends 30 cm short
        // of its rear and keeps 12 cm inside the tyres' inner faces.
        Body.AddBox(new Vector3(0f, bottom - 0.18f, (front + rear + 0.3f) * 0.5f), new Vector3(rail * 2f, 0.3f, front - rear - 0.3f), CivilianColours.Chassis);
        float rearMid = (_p.RearAxleZ + _p.RearAxle2Z) * 0.5f;
        // One guard covers both rear wheels of a side, with 10 cm to spare at either end. With
        // axles at -2.0 and -3.2 and a radius of 0.5 it is 2.4 long around -2.6, while the wheels
        // span -1.5 to -3.7.
        float guardLen = _p.RearAxleZ - _p.RearAxle2Z + (2f * _p.WheelRadius) + 0.2f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((_p.Track * 0.5f) + 0.02f);
            Body.AddBox(new Vector3(x, (2f * _p.WheelRadius) + 0.1f, rearMid), new Vector3(_p.TyreWidth + 0.12f, 0.05f, guardLen), CivilianColours.Chassis);
            float g0 = _p.FrontAxleZ - _p.WheelRadius - 0.2f, g1 = _p.RearAxleZ + _p.WheelRadius + 0.15f;
            ModelGeometry.AddBeam(Body, new Vector3(side * (HalfW - 0.1f), 0.62f, g0), new Vector3(side * (HalfW - 0.1f), 0.62f, g1), 0.04f, 0.07f, CivilianColours.Chrome);
            ModelGeometry.AddBeam(Body, new Vector3(side * (HalfW - 0.1f), 0.9f, g0), new Vector3(side * (HalfW - 0.1f), 0.9f, g1), 0.04f, 0.07f, CivilianColours.Chrome);
        }
    }

    private void AddBusUpper()
    {
        float belt = _p.BeltY, top = _s.GlassTop;
        float front = _p.FrontZ - 0.04f, rear = _p.RearZ + 0.05f;
        float hw = HalfW - 0.03f;
        // The last 70 cm of the window band is solid paint for the engine bay, so the glass starts
        // ahead of it.
        float glassRear = rear + 0.7f;
        ModelGeometry.AddCabin(Glass, belt + 0.002f, glassRear, front, hw, top, glassRear, front - 0.06f, hw - 0.01f, _glassColour);

        // Engine bay at the back with a small rear window; rows of seat backs inside the band.
        Body.AddBox(new Vector3(0f, (belt + top) * 0.5f, (rear + glassRear) * 0.5f), new Vector3(hw * 2f, top - belt, glassRear - rear), _paint);
        Glass.AddBox(new Vector3(0f, top - 0.4f, rear - 0.005f), new Vector3(_p.Width - 0.7f, 0.5f, 0.02f), _glassColour);
        // The block of seats ends 1.6 m short of the front glass, which leaves room for the figure
        // AddDriver places 1 m behind the nose. It rises 31 cm above the belt, so it shows through
        // the windows.
        Body.AddBox(new Vector3(0f, belt + 0.16f, (glassRear + front - 1.6f) * 0.5f), new Vector3(hw * 2f - 0.3f, 0.3f, front - 1.6f - glassRear), CivilianColours.Interior);
        Body.AddBox(new Vector3(0f, top - 0.03f, (glassRear + front) * 0.5f), new Vector3(hw * 2f - 0.1f, 0.06f, front - glassRear), new Color32(150, 150, 150));

        // Roof box with a rounded shoulder, a contrasting band under the windows.
        Body.AddBox(new Vector3(0f, top + 0.15f, 0f), new Vector3(_p.Width - 0.02f, 0.3f, _p.Length - 0.06f), _paint);
        // The shoulder begins where the 30 cm roof box ends and tapers up to Height, so Height
        // must exceed the glass top by more than 30 cm. The roof box itself is centred on z 0 and
        // relies on the body being centred there too.
        ModelGeometry.AddCabin(Body, top + 0.3f, rear + 0.1f, front - 0.12f, HalfW - 0.01f, _p.Height, rear + 0.4f, front - 0.35f, HalfW - 0.2f, _paint);
        // The band must contrast with the paint. A near-white paint such as 240, 240, 240 sums to
        // 720 and gets blue, while a red of 200, 30, 30 sums to 260 and gets white; a sum of
        // exactly 600 still gets white.
        Color32 band = _paint.R + _paint.G + _paint.B > 600 ? new Color32(30, 90, 170) : CivilianColours.BoxWhite;
        Body.AddBox(new Vector3(0f, belt - 0.09f, 0f), new Vector3(_p.Width + 0.012f, 0.12f, _p.Length - 0.3f), band);

        // Window pillars and the doors on the kerb side (right), glazed down to the step.
        for (float z = front - 1.3f; z > rear + 0.6f; z -= 1.35f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (hw + 0.006f);
                ModelGeometry.AddBeam(Body, new Vector3(x, belt, z), new Vector3(x, top, z), 0.1f, 0.02f, _paint);
            }
        }

        foreach (float dz in new[] { front - 1.0f, 0.1f })
        {
            Glass.AddBox(new Vector3(HalfW + 0.004f, (0.45f + belt) * 0.5f, dz), new Vector3(0.02f, belt - 0.45f, 1.1f), _glassColour);
            ModelGeometry.AddBeam(Body, new Vector3(HalfW + 0.012f, 0.42f, dz), new Vector3(HalfW + 0.012f, top, dz), 0.03f, 0.015f, CivilianColours.Trim);
        }

        // The windscreen runs down towards the bumper; a destination board above it.
        Glass.AddBox(new Vector3(0f, (0.95f + belt) * 0.5f, _p.FrontZ - 0.02f), new Vector3(_p.Width - 0.3f, belt - 0.95f, 0.04f), _glassColour);
        Body.AddBox(new Vector3(0f, top + 0.16f, _p.FrontZ - 0.02f), new Vector3(_p.Width - 0.2f, 0.3f, 0.04f), CivilianColours.Grille);
        // The lettered panel stands 1.5 cm in front of the dark board and is smaller than it, so
        // the board shows as a frame around it.
        Sign.AddBox(new Vector3(0f, top + 0.16f, _p.FrontZ + 0.005f), new Vector3(_p.Width - 0.5f, 0.2f, 0.02f), CivilianColours.Sign);
        AddMirror(-1);
        AddMirror(1);
    }

    private void AddEnds()
    {
        float zF = _p.FrontZ, zR = _p.RearZ;
        bool work = _p.Form is CivilianBodyForm.Van or CivilianBodyForm.Pickup or CivilianBodyForm.Truck or CivilianBodyForm.Bus;
        Color32 bumper = work ? CivilianColours.BumperDark : _paint;
        float bumperY = _p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus ? 0.55f : 0.4f;
        // Taking off the corner rounding on both sides keeps the straight bumper from jutting out
        // past the rounded ends.
        float bw = _p.Width - (2f * _s.Rounding) + 0.04f;
        Body.AddBox(new Vector3(0f, bumperY, zF + 0.02f), new Vector3(bw, 0.22f, 0.14f), bumper);
        Body.AddBox(new Vector3(0f, bumperY - 0.12f, zF + 0.03f), new Vector3(bw - 0.2f, 0.06f, 0.12f), CivilianColours.Grille);
        Body.AddBox(new Vector3(0f, bumperY, zR - 0.02f), new Vector3(bw, 0.22f, 0.14f), bumper);

        // Grille between the lamps.
        float grilleY = _p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus ? 1.0f : _p.BonnetFrontY - 0.14f;
        float grilleW = _p.Form == CivilianBodyForm.Bus ? 1.2f : _p.Width * 0.42f;
        Body.AddBox(new Vector3(0f, grilleY, zF + 0.004f), new Vector3(grilleW, 0.13f, 0.03f), CivilianColours.Grille);

        // Number plates; the rear one is yellow.
        Body.AddBox(new Vector3(0f, bumperY, zF + 0.095f), new Vector3(0.52f, 0.12f, 0.012f), CivilianColours.Plate);
        float rearPlateY = _p.Form switch
        {
            CivilianBodyForm.Car => _p.BootY - 0.32f,
            CivilianBodyForm.Van => 0.72f,
            CivilianBodyForm.Pickup => _p.BootY + 0.12f,
            _ => bumperY,
        };
        float rearPlateZ = _p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus ? zR - 0.095f : zR - 0.012f;
        // A plate that would sit too close to the bumper moves onto it, and outwards so the bumper
        // does not hide it. For a car with BootY 0.8 the plate would be at 0.48, under the limit
        // of 0.52, so it drops to 0.4; with BootY 1.0 it stays at 0.68. Truck and bus plates
        // already start at bumper height and so take this branch too.
        if (rearPlateY <= bumperY + 0.12f)
        {
            rearPlateY = bumperY;
            rearPlateZ = zR - 0.095f;
        }

        Body.AddBox(new Vector3(0f, rearPlateY, rearPlateZ), new Vector3(0.52f, 0.12f, 0.012f), CivilianColours.PlateRear);
        // The point is 2 mm behind the plate's outer face, so something placed there is not buried
        // in the plate.
        RearPlate = new Vector3(0f, rearPlateY, rearPlateZ - 0.008f);
    }

    private void AddLamps()
    {
        float zF = _p.FrontZ, zR = _p.RearZ;
        bool big = _p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus;
        float headY = big ? 0.82f : _p.BonnetFrontY - 0.09f;
        // The width is taken 3 cm behind the nose, where the body may already be narrowing, so the
        // lamps move inwards with the corners.
        float headX = _s.HalfWidth(zF - 0.03f) - (big ? 0.28f : 0.22f);
        var headSize = big ? new Vector3(0.34f, 0.18f, 0.06f) : new Vector3(0.3f, 0.11f, 0.08f);
        for (int side = -1; side <= 1; side += 2)
        {
            HeadLamps.AddBox(new Vector3(side * headX, headY, zF - 0.02f), headSize, CivilianColours.HeadLamp);
            // The indicator sits outboard of the head lamp with a 1.5 cm gap between them.
            var ind = new Vector3(side * (headX + (headSize.X * 0.5f) + 0.065f), headY, zF - 0.035f);
            var indSize = new Vector3(0.1f, headSize.Y, 0.08f);
            AddIndicator(ind, indSize);

            // A repeater on each front wing, so the flashers read from the side too.
            float wingZ = zF - 0.45f;
            var wing = new Vector3(side * (_s.HalfWidth(wingZ) + 0.008f), headY + 0.06f, wingZ);
            AddIndicator(wing, new Vector3(0.02f, 0.06f, 0.16f));
        }

        // This goes by Kind and not by Form, because cars differ: hatchbacks and estates get
        // upright tail lamps near the edge, while other cars get wide, low ones. The choice also
        // decides the lamp height and where the indicator goes.
        bool tall = _p.Kind is CivilianCarKind.Hatchback or CivilianCarKind.Estate or CivilianCarKind.Van or CivilianCarKind.Pickup or CivilianCarKind.Bus;
        Vector3 tailSize = tall ? new Vector3(0.13f, _p.Form == CivilianBodyForm.Bus ? 0.42f : 0.3f, 0.06f) : new Vector3(0.34f, 0.12f, 0.06f);
        float tailX = tall ? HalfW - 0.12f : HalfW - 0.3f;
        float tailY = _p.Form switch
        {
            CivilianBodyForm.Car when tall => _p.BeltY - 0.12f,
            CivilianBodyForm.Car => _p.BootY - 0.14f,
            CivilianBodyForm.Van => 1.05f,
            CivilianBodyForm.Pickup => _p.BeltY - 0.24f,
            CivilianBodyForm.Bus => 1.0f,
            _ => 0.85f,
        };
        float tailZ = _p.Form == CivilianBodyForm.Truck ? zR - 0.04f : zR + 0.015f;
        for (int side = -1; side <= 1; side += 2)
        {
            TailLamps.AddBox(new Vector3(side * tailX, tailY, tailZ), tailSize, CivilianColours.TailLamp);
            // An upright lamp has its indicator directly beneath it and a wide lamp has it on the
            // inner side. In both cases the 5 cm offset is half the indicator's size, so the two
            // touch.
            Vector3 ind = tall
                ? new Vector3(side * tailX, tailY - (tailSize.Y * 0.5f) - 0.05f, tailZ - 0.002f)
                : new Vector3(side * (tailX - (tailSize.X * 0.5f) - 0.05f), tailY, tailZ - 0.002f);
            var indSize = new Vector3(tall ? tailSize.X : 0.1f, tall ? 0.1f : tailSize.Y, 0.06f);
            AddIndicator(ind, indSize);
        }
    }

    // The lit flasher stands a little proud of its lens all round, so a blink reads at a distance.
    private void AddIndicator(Vector3 at, Vector3 size)
    {
        // Both boxes share a centre and the lit one encloses the lens. A lens asked for at 0.1
        // wide is drawn at 0.096 and its lit twin at 0.12, so showing or hiding Hazards is enough
        // to blink and Body stays unchanged.
        Hazards.AddBox(at, size + new Vector3(0.02f, 0.02f, 0.01f), CivilianColours.Amber);
        Body.AddBox(at, size - new Vector3(0.004f, 0.004f, 0.004f), CivilianColours.AmberLens);
    }

    private void AddDriver()
    {
        // Someone at the wheel, seen through the glass: dark cabin floor and seats, a torso and a head.
        float belt = _p.BeltY;
        // Negative x puts the driver on the left, and the bus's driver goes close to the side
        // window. Seat and figure hang from the belt height, so the head shows above it whatever
        // the size of the vehicle.
        float x = _p.Form == CivilianBodyForm.Bus ? -(HalfW - 0.6f) : -(_p.Width * 0.2f);
        float z = _p.Form switch
        {
            CivilianBodyForm.Bus => _p.FrontZ - 1.0f,
            CivilianBodyForm.Truck => _p.CabRearZ + 0.9f,
            _ => _p.RoofFrontZ - 0.45f,
        };
        float seatY = _p.Form is CivilianBodyForm.Bus or CivilianBodyForm.Truck ? belt - 0.2f : belt - 0.3f;
        Body.AddBox(new Vector3(x, seatY + 0.32f, z - 0.22f), new Vector3(0.46f, 0.62f, 0.12f), CivilianColours.Interior);
        Body.AddBox(new Vector3(x, seatY + 0.28f, z - 0.06f), new Vector3(0.38f, 0.5f, 0.22f), new Color32(70, 80, 104));
        Body.AddSphere(new Vector3(x, seatY + 0.66f, z - 0.03f), 0.11f, 6, 8, new Color32(214, 170, 130));
        if (_p.Form == CivilianBodyForm.Car)
        {
            Body.AddBox(new Vector3(-x, seatY + 0.32f, z - 0.22f), new Vector3(0.46f, 0.62f, 0.12f), CivilianColours.Interior);
        }

        // The dashboard spans 95% of the glass width at the belt and rises 1 cm above it, so it
        // can be seen at the foot of the windscreen.
        Body.AddBox(new Vector3(0f, belt - 0.06f, _p.ScreenBaseZ - 0.25f), new Vector3(_s.GlassHalfBottom * 1.9f, 0.14f, 0.36f), CivilianColours.Interior);
    }
}
