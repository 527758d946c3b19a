/*
 * Builds a patrol car's meshes and child objects, with +z to the front and the car's length
 * centred on z = 0. Shape holds the formulas for the body's height, width and colour at any z, and
 * the Add methods read them so that shell, glass, trim and lettering meet. Build collects shell,
 * cabin, trim and livery in one body builder and finishes it; the emptied builder then takes the
 * roof light bar. Interior, lamps, siren lights and wheels become separate objects, and those
 * needed later are stored in parts. Parts that sit on the bodywork repeat its small lean offsets,
 * so a change to the shell has to be carried over to them.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Builds a patrol car's visual model from its <see cref="PoliceCarStyle"/>. The body is lofted along z
/// through stations (nose, bonnet, rounded wheel arches, sills, boot, tail) in two layers split at the
/// shoulder crease, so the sides lean in above it and the livery can colour each layer; the cabin is a
/// tinted glass block with raked screens under a painted roof, framed by pillars.
/// </summary>
public static class PoliceCarBuilder
{
    /// <summary>
    /// Depth of the zone at the front in which the body narrows and its underside rises; Stations,
    /// RegionAt, Bottom and HalfWidth have to agree on it.
    /// </summary>
    private const float NoseLength = 0.24f;
    private const float TailLength = 0.2f;
    /// <summary>
    /// Underside height ahead of the front arch; the nose curves up from here, and the rear value
    /// does the same job for the tail.
    /// </summary>
    private const float FrontOverhangBottom = 0.27f;
    private const float RearOverhangBottom = 0.29f;
    /// <summary>
    /// Stations cuts the Battenburg body at this spacing and AddBodyShell counts tiles with it, so
    /// the colour changes at the cuts.
    /// </summary>
    private const float ChequerLength = 0.36f;

    /// <summary>Lateral offset of the driver's seat (the driver sits on the left).</summary>
    public const float DriverX = -0.37f;

    /// <summary>
    /// The siren may be null, in which case concealed flares are left out. Besides the objects
    /// under model, the call fills parts with the body renderer, four wheels, the steering wheel,
    /// the driver's eye point and both lamp objects.
    /// </summary>
    public static void Build(GameObject model, PoliceVehicleParts parts, PoliceCarStyle style, SirenHandler? siren, bool dynamicBody)
    {
        PoliceVehicleProfile profile = parts.Profile;
        var shape = new Shape(profile, style);
        var body = new MeshBuilder();
        var glass = new MeshBuilder();

        // These four calls add to the body builder and have to come before Finish, which takes its
        // contents.
        AddBodyShell(body, shape);
        AddCabin(body, glass, shape);
        AddFrontAndRear(body, shape);
        AddLivery(body, model, shape);

        Mesh bodyMesh = ModelGeometry.Finish(body, profile.Name + " Body");
        bodyMesh.IsDynamic = dynamicBody;
        parts.BodyRenderers.Add(ModelGeometry.Attach(model, "Body", bodyMesh, PoliceModelMaterials.Paint));

        AddInterior(model, parts, shape);
        AddLamps(model, parts, shape);
        AddSirenLights(body, model, shape, siren);
        // Only the roof bar styles are handed the builder for more geometry. With concealed lights
        // or none it is still empty here, and no light bar object is made.
        if (body.VertexCount > 0)
        {
            ModelGeometry.Attach(model, "LightBar", ModelGeometry.Finish(body, profile.Name + " Light Bar"), PoliceModelMaterials.Paint);
        }

        ModelGeometry.Attach(model, "Glass", ModelGeometry.Finish(glass, profile.Name + " Glass"), PoliceModelMaterials.Glass);
        AddWheels(model, parts, shape);
    }

    private static void AddBodyShell(MeshBuilder b, Shape s)
    {
        // Stations run from front to rear, so in each pair z1 is the front edge of the slice and
        // z0 the rear edge.
        List<float> z = s.Stations();
        for (int i = 0; i + 1 < z.Count; i++)
        {
            float z1 = z[i], z0 = z[i + 1];
            float mid = (z0 + z1) * 0.5f;
            // The region comes from the middle of the slice because a boundary belongs to two
            // regions with different undersides. Where the front arch meets the sill, the arch
            // slice ends at ArchEdge and the sill slice starts at Clearance, which gives a clean
            // vertical step where a shared lookup would slope.
            Region region = s.RegionAt(mid);
            float b0 = s.Bottom(z0, region), b1 = s.Bottom(z1, region);
            float t0 = s.Top(z0), t1 = s.Top(z1);
            float m0 = s.Crease(z0, b0, t0), m1 = s.Crease(z1, b1, t1);
            float w0 = s.HalfWidth(z0), w1 = s.HalfWidth(z1);
            // Tile number counted from the front bumper: a slice whose middle is 0.5 behind it
            // gives floor(0.5 / 0.36) = 1.
            int chequer = (int)MathF.Floor((s.FrontZ - mid) / ChequerLength);

            if (s.Style.Livery == PoliceLivery.Battenburg)
            {
                // Two rows of chequers below the crease.
                float h0 = (b0 + m0) * 0.5f, h1 = (b1 + m1) * 0.5f;
                // The lower layer leans in by 0.035 from crease to sill. The line between the two
                // chequer rows is halfway down, so it takes half of that, and the rows together
                // keep the same flat side as the single-colour body.
                float wh0 = w0 - 0.0175f, wh1 = w1 - 0.0175f;
                ModelGeometry.AddLoftZ(b, z0, b0, h0, w0 - 0.035f, wh0, z1, b1, h1, w1 - 0.035f, wh1, Chequer(chequer));
                // Adding one to the tile number gives the upper row the opposite colour to the
                // tile below it.
                ModelGeometry.AddLoftZ(b, z0, h0, m0, wh0, w0, z1, h1, m1, wh1, w1, Chequer(chequer + 1));
            }
            else
            {
                ModelGeometry.AddLoftZ(b, z0, b0, m0, w0 - 0.035f, w0, z1, b1, m1, w1 - 0.035f, w1, s.LowerColour(mid));
            }

            // Above the crease the side leans in by 0.07. Door lines and lettering use the same
            // figure to stay on this surface.
            ModelGeometry.AddLoftZ(b, z0, m0, t0, w0, w0 - 0.07f, z1, m1, t1, w1, w1 - 0.07f, s.UpperColour(mid));
        }

        // Dark wheel wells behind the arches.
        float inner = (s.Profile.Track * 0.5f) - (s.Profile.TyreWidth * 0.5f) - 0.035f;
        foreach (float axle in new[] { s.Profile.FrontAxleZ, s.Profile.RearAxleZ })
        {
            // The dark box fills the arch from just above the sill to the arch's top and stops
            // short of the tyres. With a track of 1.6 and tyres 0.22 wide, its half width is 0.8 -
            // 0.11 - 0.035 = 0.655.
            b.AddBox(new Vector3(0f, (s.Clearance + 0.05f + s.ArchTop) * 0.5f, axle), new Vector3(inner * 2f, s.ArchTop - s.Clearance - 0.05f, s.ArchHalf * 2f), PoliceColours.WheelWell);
        }
    }

    private static void AddCabin(MeshBuilder body, MeshBuilder glass, Shape s)
    {
        PoliceCarStyle st = s.Style;
        float belt = st.BeltY, top = s.GlassTop;
        // The glass starts 0.002 above the belt so that its base does not share a plane with the
        // body's top.
        ModelGeometry.AddCabin(glass, belt + 0.002f, st.RearScreenBaseZ, st.ScreenBaseZ, s.GlassHalfBottom,
            top, st.RoofRearZ, st.RoofFrontZ, s.GlassHalfTop, Color32.White);

        // Roof panel sitting on the glass.
        float yr = s.Profile.Height - 0.065f;
        // The roof panel starts 0.015 below the top of the glass, so its base has to match the
        // raked screens at that height. For a car 1.45 high with its belt at 0.95, t = 0.435 /
        // 0.45, about 0.97 of the way up. The glass outline is read off there and widened by 0.012
        // to let the panel wrap round it.
        float t = (yr - belt) / (top - belt);
        float front = Mathf.LerpUnclamped(st.ScreenBaseZ, st.RoofFrontZ, t) + 0.012f;
        float rear = Mathf.LerpUnclamped(st.RearScreenBaseZ, st.RoofRearZ, t) - 0.012f;
        float half = Mathf.LerpUnclamped(s.GlassHalfBottom, s.GlassHalfTop, t) + 0.012f;
        ModelGeometry.AddCabin(body, yr, rear, front, half, s.Profile.Height, st.RoofRearZ + 0.03f, st.RoofFrontZ - 0.03f,
            s.GlassHalfTop - 0.03f, s.RoofColour);

        for (int side = -1; side <= 1; side += 2)
        {
            // A pillars, rear corners, door pillars and the window line.
            Vector3 Bottom(float z) => new(side * (s.GlassHalfBottom + 0.004f), belt, z);
            Vector3 Top(float z) => new(side * (s.GlassHalfTop + 0.004f), top, z);
            // The pillars follow the edges of the glass 0.004 outside it, from the foot of the
            // screen to the roof's front corner.
            ModelGeometry.AddBeam(body, Bottom(st.ScreenBaseZ), Top(st.RoofFrontZ), 0.08f, 0.05f, PoliceColours.Trim);
            ModelGeometry.AddBeam(body, Bottom(st.RearScreenBaseZ), Top(st.RoofRearZ), 0.1f, 0.05f, PoliceColours.Trim);
            foreach (float pz in st.PillarZ)
            {
                // The pillar's top leans 0.05 forward but stays 0.06 inside either end of the
                // roof. With a roof from -0.9 to 0.3, a pillar at 0.4 would reach 0.45 and is held
                // at 0.24. Math.Clamp throws if its limits cross, so the roof has to be at least
                // 0.12 long.
                float tz = Math.Clamp(pz + 0.05f, st.RoofRearZ + 0.06f, st.RoofFrontZ - 0.06f);
                ModelGeometry.AddBeam(body, Bottom(pz), Top(tz), 0.09f, 0.05f, PoliceColours.Trim);
            }

            ModelGeometry.AddBeam(body, Bottom(st.ScreenBaseZ) + new Vector3(0f, 0.01f, 0f), Bottom(st.RearScreenBaseZ) + new Vector3(0f, 0.01f, 0f), 0.03f, PoliceColours.Trim);

            // Mirror on a stalk.
            float hw = s.HalfWidth(st.ScreenBaseZ - 0.14f);
            ModelGeometry.AddBeam(body, new Vector3(side * (hw - 0.06f), belt + 0.03f, st.ScreenBaseZ - 0.12f), new Vector3(side * (hw + 0.08f), belt + 0.07f, st.ScreenBaseZ - 0.14f), 0.03f, PoliceColours.Trim);
            // The housing is centred just beyond the stalk's end. Its colour is sampled exactly at
            // the screen base, which on a black and white car counts as the black bonnet and not
            // as the white door.
            body.AddBox(new Vector3(side * (hw + 0.1f), belt + 0.085f, st.ScreenBaseZ - 0.15f), new Vector3(0.13f, 0.1f, 0.06f), s.UpperColour(st.ScreenBaseZ));
        }

        if (st.SpotLamp)
        {
            // Spot lamp by the driver's A pillar.
            var at = new Vector3(-(s.GlassHalfBottom + 0.06f), belt + 0.13f, st.ScreenBaseZ - 0.09f);
            // The lamp's casing is 0.13 long, so its front is 0.065 ahead of the centre. The lens,
            // centred at 0.066, therefore shows as a thin disc in front of the casing.
            body.AddCylinder(at, Vector3.UnitZ, 0.055f, 0.13f, 10, PoliceColours.Chrome);
            body.AddCylinder(at + new Vector3(0f, 0f, 0.066f), Vector3.UnitZ, 0.046f, 0.01f, 10, PoliceColours.LensClear);
            ModelGeometry.AddBeam(body, at, at + new Vector3(0.06f, -0.06f, 0f), 0.02f, PoliceColours.Chrome);
        }

        if (st.RoofRails)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (s.GlassHalfTop - 0.06f);
                float y = s.Profile.Height + 0.06f;
                // The rails stop 0.15 short of either end of the roof, and posts at both ends and
                // the middle carry them.
                float f = st.RoofFrontZ - 0.15f, r = st.RoofRearZ + 0.15f;
                ModelGeometry.AddBeam(body, new Vector3(x, y, f), new Vector3(x, y, r), 0.04f, PoliceColours.Trim);
                foreach (float pz in new[] { f, (f + r) * 0.5f, r })
                {
                    // The foot starts 0.01 below the roof's top surface, so the post meets it
                    // without a gap.
                    ModelGeometry.AddBeam(body, new Vector3(x, s.Profile.Height - 0.01f, pz), new Vector3(x, y, pz), 0.05f, 0.08f, PoliceColours.Trim);
                }
            }
        }
    }

    private static void AddFrontAndRear(MeshBuilder b, Shape s)
    {
        PoliceVehicleProfile profile = s.Profile;
        PoliceCarStyle st = s.Style;
        // The rear end is the front mirrored about z = 0, which is why one half length serves
        // both.
        float zF = s.FrontZ, zR = -s.FrontZ, hw = profile.Width * 0.5f;

        b.AddBox(new Vector3(0f, 0.4f, zF + 0.015f), new Vector3(profile.Width - 0.1f, 0.2f, 0.13f), PoliceColours.Bumper);
        b.AddBox(new Vector3(0f, 0.42f, zR - 0.015f), new Vector3(profile.Width - 0.1f, 0.2f, 0.13f), PoliceColours.Bumper);
        b.AddBox(new Vector3(0f, st.BonnetFrontY - 0.12f, zF + 0.004f), new Vector3(0.7f, 0.12f, 0.03f), PoliceColours.Grille);
        // The bumper's front face is at zF + 0.08. The plate, 0.012 thick and centred at 0.085,
        // has its back just inside that face and its front 0.011 ahead of it.
        b.AddBox(new Vector3(0f, 0.40f, zF + 0.085f), new Vector3(0.5f, 0.11f, 0.012f), PoliceColours.Plate);
        b.AddBox(new Vector3(0f, st.BootY - 0.32f, zR - 0.01f), new Vector3(0.5f, 0.11f, 0.012f), PoliceColours.Plate);

        // Reversing lamps either side of the plate.
        b.AddBox(new Vector3(-0.36f, st.BootY - 0.3f, zR - 0.012f), new Vector3(0.1f, 0.06f, 0.02f), PoliceColours.LensClear);
        b.AddBox(new Vector3(0.36f, st.BootY - 0.3f, zR - 0.012f), new Vector3(0.1f, 0.06f, 0.02f), PoliceColours.LensClear);

        if (st.PushBar)
        {
            float top = st.BonnetFrontY - 0.04f;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * 0.33f;
                ModelGeometry.AddBeam(b, new Vector3(x, 0.3f, zF + 0.17f), new Vector3(x, top, zF + 0.13f), 0.055f, PoliceColours.Trim);
                // The strut runs back to zF + 0.07, which is inside the bumper, so the push bar
                // looks bolted on and does not float.
                ModelGeometry.AddBeam(b, new Vector3(x, 0.46f, zF + 0.17f), new Vector3(x, 0.46f, zF + 0.07f), 0.045f, PoliceColours.Trim);
            }

            ModelGeometry.AddBeam(b, new Vector3(-0.42f, 0.52f, zF + 0.165f), new Vector3(0.42f, 0.52f, zF + 0.165f), 0.05f, PoliceColours.Trim);
            ModelGeometry.AddBeam(b, new Vector3(-0.38f, top - 0.05f, zF + 0.14f), new Vector3(0.38f, top - 0.05f, zF + 0.14f), 0.05f, PoliceColours.Trim);
        }

        // Door shut lines following the side's lean above and below the crease.
        var doors = new List<float> { profile.FrontAxleZ - s.ArchHalf - 0.03f };
        // Every pillar also marks a door edge, so the shut lines below the glass continue the
        // pillars above it.
        doors.AddRange(st.PillarZ);
        if (st.FourDoor)
        {
            // On a four-door car the rear door closes just ahead of the rear arch; on a two-door
            // car no line is drawn there.
            doors.Add(profile.RearAxleZ + s.ArchHalf + 0.03f);
        }

        foreach (float dz in doors)
        {
            float crease = s.Crease(dz, s.Clearance, st.BeltY);
            // The front door's edge may lie ahead of the windscreen, where the bonnet has dropped
            // below the belt. Holding the upper end at the screen's base keeps the line on the
            // bodywork.
            float topZ = MathF.Min(dz, st.ScreenBaseZ);
            for (int side = -1; side <= 1; side += 2)
            {
                // The three points repeat the shell's half widths at sill, crease and belt, plus
                // 0.004 to lift the line off the paint.
                var p0 = new Vector3(side * (hw - 0.035f + 0.004f), s.Clearance + 0.04f, dz);
                var p1 = new Vector3(side * (hw + 0.004f), crease, dz);
                var p2 = new Vector3(side * (hw - 0.07f + 0.004f), st.BeltY - 0.01f, topZ);
                ModelGeometry.AddBeam(b, p0, p1, 0.012f, 0.006f, PoliceColours.Grille);
                ModelGeometry.AddBeam(b, p1, p2, 0.012f, 0.006f, PoliceColours.Grille);
            }
        }
    }

    private static void AddLivery(MeshBuilder b, GameObject model, Shape s)
    {
        PoliceCarStyle st = s.Style;
        PoliceVehicleProfile profile = s.Profile;
        if (st.Livery == PoliceLivery.HighwayStripe)
        {
            // Red pin line along the crease, bumper to bumper.
            List<float> z = s.Stations();
            for (int side = -1; side <= 1; side += 2)
            {
                // The first and last slices are left out, so the line stops before the rounded
                // ends. With 30 stations it joins numbers 1 to 28, counted from 0.
                for (int i = 1; i + 2 < z.Count; i++)
                {
                    Vector3 P(float zz)
                    {
                        // The height is looked up at the station itself and not at a slice's
                        // middle, so neighbouring beams compute the same shared point and the line
                        // stays unbroken.
                        Region r = s.RegionAt(zz);
                        float bot = s.Bottom(zz, r), top = s.Top(zz);
                        return new Vector3(side * (s.HalfWidth(zz) + 0.004f), s.Crease(zz, bot, top), zz);
                    }

                    ModelGeometry.AddBeam(b, P(z[i]), P(z[i + 1]), 0.006f, 0.025f, PoliceColours.PinRed);
                }
            }
        }

        if (st.Livery == PoliceLivery.Battenburg)
        {
            // Chequers on the tailgate below the lamps.
            float zR = -s.FrontZ - 0.004f;
            float half = s.HalfWidth(-s.FrontZ) - 0.12f;
            // The tile count is rounded down with a minimum of two, and the width is then
            // stretched to fill the space. On a car 1.8 wide, half is 0.9 - 0.07 - 0.12 = 0.71, so
            // 1.42 / 0.18 gives 7 tiles of about 0.203.
            int n = Math.Max(2, (int)(half * 2f / 0.18f));
            float w = half * 2f / n;
            for (int row = 0; row < 2; row++)
            {
                for (int i = 0; i < n; i++)
                {
                    float x = -half + ((i + 0.5f) * w);
                    float cy = 0.58f + (row * 0.12f);
                    b.AddBox(new Vector3(x, cy, zR), new Vector3(w, 0.12f, 0.008f), Chequer(i + row));
                }
            }
        }

        // An empty text means a car without lettering. Beyond this point PillarZ needs at least
        // one entry, because its first pillar closes the front door.
        if (st.SideText.Length == 0)
        {
            return;
        }

        // Lettering on the front doors: below the crease, or above it where the lower body is chequered.
        bool upper = st.Livery == PoliceLivery.Battenburg;
        // Centres the text between the rear edge of the front arch and the first pillar.
        float zText = (profile.FrontAxleZ - s.ArchHalf + st.PillarZ[0]) * 0.5f;
        float crease = s.Crease(zText, s.Clearance, st.BeltY);
        float hwz = s.HalfWidth(zText);
        float y = upper ? (crease + st.BeltY) * 0.5f : crease - 0.2f;
        // The angle comes from the panel's own slope. Above the crease the side moves in 0.07 over
        // 0.19 of height when the crease has its usual place, about 20 degrees; below it, 0.035
        // over a drop of 0.56 is about 3.6 degrees.
        float lean = upper ? MathF.Atan2(0.07f, st.BeltY - crease) : MathF.Atan2(0.035f, crease - s.Clearance);
        // The door's half width at the text's height, interpolated down the slope. Halfway up the
        // upper panel it is hwz - 0.035. Without this the letters would sink into the door or
        // hover beside it.
        float surface = upper
            ? hwz - (0.07f * (y - crease) / (st.BeltY - crease))
            : hwz - (0.035f * (crease - y) / (crease - s.Clearance));
        Color textColour = st.Livery switch
        {
            PoliceLivery.BlackAndWhite => PoliceColours.Black,
            PoliceLivery.HighwayStripe => PoliceColours.White,
            _ => PoliceColours.ChequerBlue,
        };

        for (int side = -1; side <= 1; side += 2)
        {
            // The text faces out of the door; its up follows the door's lean (inwards above the crease, outwards below).
            float c = MathF.Cos(lean), sn = MathF.Sin(lean);
            // Outward and up are built from one angle so that they stay at right angles. The signs
            // flip with the panel: the upper one faces slightly upwards, the lower one slightly
            // down.
            Vector3 outward = upper ? new Vector3(side * c, sn, 0f) : new Vector3(side * c, -sn, 0f);
            Vector3 up = upper ? new Vector3(-side * sn, c, 0f) : new Vector3(side * sn, c, 0f);
            GameObject text = model.CreateChild(side < 0 ? "DoorText_L" : "DoorText_R", new Vector3(side * (surface + 0.008f), y, zText));
            text.Layer = model.Layer;
            // Text is read from the side opposite its forward axis, so the rotation looks into the
            // door.
            text.Transform.LocalRotation = Rotation.LookRotation(-outward, up);
            var mesh = text.AddComponent<TextMesh>();
            mesh.Text = st.SideText;
            mesh.Color = textColour;
            mesh.LineHeight = upper ? 0.13f : 0.17f;
            mesh.Bold = true;
        }
    }

    private static void AddInterior(GameObject model, PoliceVehicleParts parts, Shape s)
    {
        PoliceVehicleProfile profile = s.Profile;
        PoliceCarStyle st = s.Style;
        var b = new MeshBuilder();
        float belt = st.BeltY;
        // Keeps dash, floor, bench and crossbar 0.05 inside the glass at belt height.
        float inner = s.GlassHalfBottom - 0.05f;

        b.AddBox(new Vector3(0f, belt - 0.11f, st.ScreenBaseZ - 0.3f), new Vector3(inner * 2f, 0.26f, 0.42f), PoliceColours.Interior);
        b.AddBox(new Vector3(0f, s.Clearance + 0.1f, (st.ScreenBaseZ + st.RearScreenBaseZ) * 0.5f), new Vector3(inner * 2f, 0.04f, st.ScreenBaseZ - st.RearScreenBaseZ), PoliceColours.Interior);
        b.AddBox(new Vector3(0f, belt - 0.3f, st.ScreenBaseZ - 0.5f), new Vector3(0.22f, 0.3f, 0.5f), PoliceColours.Interior);

        // Steering wheel ahead of the driver, its column into the dash.
        var wheelCentre = new Vector3(DriverX, belt - 0.02f, st.ScreenBaseZ - 0.55f);
        // The column points forwards and down. It and wheelUp are perpendicular (-0.45 * 0.9 + 0.9
        // * 0.45 = 0), so together they give the wheel an exact tilt.
        Vector3 column = Vector3.Normalize(new Vector3(0f, -0.45f, 0.9f));
        Vector3 wheelUp = Vector3.Normalize(new Vector3(0f, 0.9f, 0.45f));
        // Seat height hangs from the belt and seat position from the steering wheel, so driver and
        // seats move along when a style shifts its windscreen.
        float seatY = belt - 0.48f;
        float seatZ = wheelCentre.Z - 0.42f;

        for (int side = -1; side <= 1; side += 2)
        {
            // DriverX is negative, so side -1 gives the driver's seat at -0.37 and side 1 the
            // passenger's at 0.37.
            float x = side * -DriverX;
            b.AddBox(new Vector3(x, seatY - 0.03f, seatZ + 0.06f), new Vector3(0.5f, 0.12f, 0.52f), PoliceColours.Seat);
            ModelGeometry.AddBeam(b, new Vector3(x, seatY, seatZ - 0.2f), new Vector3(x, seatY + 0.66f, seatZ - 0.32f), 0.48f, 0.12f, PoliceColours.Seat);
            ModelGeometry.AddBeam(b, new Vector3(x, seatY + 0.66f, seatZ - 0.32f), new Vector3(x, seatY + 0.8f, seatZ - 0.34f), 0.24f, 0.1f, PoliceColours.Seat);
        }

        // Rear bench and the prisoner partition behind the front seats.
        float rearZ = seatZ - 0.85f;
        // The bench is added only if it fits ahead of the rear screen. The offsets add up to 0.55
        // + 0.42 + 0.85 + 0.3, so the screens have to be more than 2.12 apart at their bases.
        if (rearZ - 0.3f > st.RearScreenBaseZ)
        {
            b.AddBox(new Vector3(0f, seatY - 0.03f, rearZ), new Vector3(inner * 2f - 0.1f, 0.12f, 0.5f), PoliceColours.Seat);
            ModelGeometry.AddBeam(b, new Vector3(0f, seatY, rearZ - 0.24f), new Vector3(0f, seatY + 0.6f, rearZ - 0.34f), inner * 2f - 0.1f, 0.12f, PoliceColours.Seat);
        }

        // Under the roof the glass has drawn in; keep the partition inside it.
        float pz = seatZ - 0.42f;
        float roofInner = s.GlassHalfTop - 0.04f;
        for (int i = -2; i <= 2; i++)
        {
            // Five uprights, spread from -0.9 to 0.9 of the usable half width under the roof.
            float x = i * roofInner * 0.45f;
            ModelGeometry.AddBeam(b, new Vector3(x, belt - 0.25f, pz), new Vector3(x, s.GlassTop - 0.08f, pz - 0.05f), 0.025f, PoliceColours.Trim);
        }

        ModelGeometry.AddBeam(b, new Vector3(-roofInner, s.GlassTop - 0.08f, pz - 0.05f), new Vector3(roofInner, s.GlassTop - 0.08f, pz - 0.05f), 0.03f, PoliceColours.Trim);
        ModelGeometry.AddBeam(b, new Vector3(-inner, belt + 0.1f, pz - 0.01f), new Vector3(inner, belt + 0.1f, pz - 0.01f), 0.03f, PoliceColours.Trim);
        // Finish leaves the builder empty, and it is used again below for the steering wheel.
        ModelGeometry.Attach(model, "Interior", ModelGeometry.Finish(b, profile.Name + " Interior"), PoliceModelMaterials.Figure);

        GameObject wheel = model.CreateChild("SteeringWheel", wheelCentre);
        wheel.Layer = model.Layer;
        // The wheel is modelled round its own origin with its axis along local z. This rotation
        // lays that axis along the column, so a turn about local z spins the rim in place.
        wheel.Transform.LocalRotation = Rotation.LookRotation(column, wheelUp);
        ModelGeometry.AddRing(b, Vector3.Zero, Vector3.UnitZ, 0.19f, 0.032f, 14, PoliceColours.Trim);
        b.AddCylinder(Vector3.Zero, Vector3.UnitZ, 0.055f, 0.06f, 10, PoliceColours.Trim);
        ModelGeometry.AddBeam(b, Vector3.Zero, new Vector3(-0.19f, 0f, 0f), 0.05f, 0.02f, PoliceColours.Trim);
        ModelGeometry.AddBeam(b, Vector3.Zero, new Vector3(0.19f, 0f, 0f), 0.05f, 0.02f, PoliceColours.Trim);
        ModelGeometry.AddBeam(b, Vector3.Zero, new Vector3(0f, -0.19f, 0f), 0.05f, 0.02f, PoliceColours.Trim);
        // The shaft runs along local +z, which the object's rotation turns forwards and down into
        // the dash.
        ModelGeometry.AddBeam(b, Vector3.Zero, new Vector3(0f, 0f, 0.35f), 0.05f, PoliceColours.Trim);
        ModelGeometry.Attach(wheel, "SteeringWheelMesh", ModelGeometry.Finish(b, "Steering Wheel"), PoliceModelMaterials.Figure);
        parts.SteeringWheel = wheel.Transform;

        // The driver: hands at ten to two on the rim.
        Vector3 across = Vector3.UnitX * MathF.Cos(35f * Mathf.Deg2Rad);
        // Across and wheelUp are perpendicular unit directions, so the cosine and sine of 35
        // degrees give a point on a circle. Times 0.19, the radius of the ring above, each hand is
        // about 0.156 out and 0.109 up the tilted wheel. Change the rim's radius and the hands
        // together.
        Vector3 lift = wheelUp * MathF.Sin(35f * Mathf.Deg2Rad);
        // The head is kept at least 0.2 below the top of the glass, so a low roof lowers the
        // driver. The chest and the eye point are measured from this height and follow it.
        float headY = MathF.Min(seatY + 0.74f, s.GlassTop - 0.2f);
        var pose = new CrewPose(
            Hip: new Vector3(DriverX, seatY + 0.1f, seatZ),
            Chest: new Vector3(DriverX, headY - 0.21f, seatZ - 0.04f),
            Head: new Vector3(DriverX, headY, seatZ - 0.02f),
            HandLeft: wheelCentre + ((lift - across) * 0.19f),
            HandRight: wheelCentre + ((lift + across) * 0.19f),
            KneeLeft: new Vector3(DriverX - 0.11f, seatY + 0.12f, seatZ + 0.45f),
            KneeRight: new Vector3(DriverX + 0.11f, seatY + 0.12f, seatZ + 0.45f),
            FootLeft: new Vector3(DriverX - 0.12f, s.Clearance + 0.17f, seatZ + 0.62f),
            FootRight: new Vector3(DriverX + 0.12f, s.Clearance + 0.17f, seatZ + 0.62f),
            Skin: PoliceColours.Skin(profile.Id),
            Top: s.CrewTop,
            Jacket: s.CrewJacket,
            Helmet: false,
            Cap: st.Livery != PoliceLivery.Unmarked);
        // The pose is in the model's coordinates, the same ones the seats and the wheel centre
        // were worked out in.
        PoliceCrewBuilder.AddFigure(model, "Driver", pose, parts);

        GameObject eye = model.CreateChild("Camera1stPersonTransform", new Vector3(DriverX, headY + 0.03f, seatZ + 0.09f));
        parts.Camera1stPersonTransform = eye.Transform;
    }

    private static void AddLamps(GameObject model, PoliceVehicleParts parts, Shape s)
    {
        PoliceVehicleProfile profile = s.Profile;
        PoliceCarStyle st = s.Style;
        float zF = s.FrontZ, zR = -s.FrontZ, hw = profile.Width * 0.5f;
        // One builder makes three meshes in turn; Finish empties it after each, which keeps the
        // lamps apart so that they can have different materials and be switched separately.
        var b = new MeshBuilder();

        var headSize = st.RoofRails ? new Vector3(0.36f, 0.15f, 0.05f) : new Vector3(0.34f, 0.1f, 0.05f);
        float headY = st.BonnetFrontY - (st.RoofRails ? 0.13f : 0.11f);
        // The lamp's outer edge stays within the narrowed nose, whose half width at the very front
        // is hw - 0.12: the wide lamp ends at hw - 0.13 and the taller one at hw - 0.12.
        b.AddBox(new Vector3(-(hw - 0.3f), headY, zF - 0.005f), headSize, Color32.White);
        b.AddBox(new Vector3(hw - 0.3f, headY, zF - 0.005f), headSize, Color32.White);
        parts.HeadLights = ModelGeometry.Attach(model, "HeadLights", ModelGeometry.Finish(b, "Head Lights"), PoliceModelMaterials.HeadLight).GameObject;

        // Cars with roof rails get upright lamps at the rear corners, the others wide, low ones.
        // Either kind stays within the tail's half width of hw - 0.07.
        bool tall = st.RoofRails;
        var tailSize = tall ? new Vector3(0.16f, 0.3f, 0.05f) : new Vector3(0.36f, 0.12f, 0.05f);
        float tailX = tall ? hw - 0.15f : hw - 0.27f;
        float tailY = tall ? st.BootY - 0.26f : st.BootY - 0.14f;
        b.AddBox(new Vector3(-tailX, tailY, zR + 0.005f), tailSize, Color32.White);
        b.AddBox(new Vector3(tailX, tailY, zR + 0.005f), tailSize, Color32.White);
        parts.TailLights = ModelGeometry.Attach(model, "TailLights", ModelGeometry.Finish(b, "Tail Lights"), PoliceModelMaterials.TailLight).GameObject;

        // Set further back than the head lamps because the body has begun to round away at the
        // corners.
        b.AddBox(new Vector3(-(hw - 0.1f), st.BonnetFrontY - 0.13f, zF - 0.04f), new Vector3(0.08f, 0.06f, 0.07f), Color32.White);
        b.AddBox(new Vector3(hw - 0.1f, st.BonnetFrontY - 0.13f, zF - 0.04f), new Vector3(0.08f, 0.06f, 0.07f), Color32.White);
        ModelGeometry.Attach(model, "Indicators", ModelGeometry.Finish(b, "Indicators"), PoliceModelMaterials.IndicatorLight);
    }

    private static void AddSirenLights(MeshBuilder b, GameObject model, Shape s, SirenHandler? siren)
    {
        PoliceCarStyle st = s.Style;
        PoliceVehicleProfile profile = s.Profile;
        switch (st.Lights)
        {
            case PoliceLightKind.RoofBar:
            case PoliceLightKind.SlimBar:
                // The bar sits 0.15 ahead of the roof's middle unless that would bring it closer
                // than 0.35 to the front edge. For a roof from -0.9 to 0.3 the choice is between
                // -0.05 and -0.15, and the smaller, -0.15, wins.
                float barZ = MathF.Min(st.RoofFrontZ - 0.35f, ((st.RoofFrontZ + st.RoofRearZ) * 0.5f) + 0.15f);
                float width = MathF.Min((s.GlassHalfTop * 2f) - 0.06f, profile.Width - 0.45f);
                PoliceLightBuilder.AddRoofBar(b, model, new Vector3(0f, profile.Height, barZ), width, st.Lights == PoliceLightKind.SlimBar, siren);
                break;
            case PoliceLightKind.Hidden:
                // Concealed lights consist of flares alone, so without a siren nothing is built
                // for them.
                if (siren == null)
                {
                    break;
                }

                // Grille pair, then a pair along the top of the rear screen, inside the glass.
                float gy = st.BonnetFrontY - 0.16f, gz = s.FrontZ + 0.035f;
                var grille = new Vector3(0.16f, 0.045f, 0.025f);
                PoliceLightBuilder.AddFlare(model, "Flare_Red_1", new Vector3(-0.22f, gy, gz), grille, true, siren, PoliceLightBuilder.HiddenStart(0), PoliceLightBuilder.HiddenCycle);
                PoliceLightBuilder.AddFlare(model, "Flare_Blue_2", new Vector3(0.22f, gy, gz), grille, false, siren, PoliceLightBuilder.HiddenStart(1), PoliceLightBuilder.HiddenCycle);
                float ry = s.GlassTop - 0.09f;
                // Fraction of the way down the rear screen at the lamps' height. With 0.45 of
                // glass above the belt it is 0.09 / 0.45 = 0.2.
                float t = (s.GlassTop - ry) / (s.GlassTop - st.BeltY);
                // Follows the slope of the rear screen to that height, then moves 0.07 forward to
                // be inside the glass. With the roof ending at -0.9 and the screen's base at -1.4,
                // that is -0.9 - 0.1 + 0.07 = -0.93.
                float rz = st.RoofRearZ + ((st.RearScreenBaseZ - st.RoofRearZ) * t) + 0.07f;
                var rear = new Vector3(0.3f, 0.05f, 0.04f);
                PoliceLightBuilder.AddFlare(model, "Flare_Red_3", new Vector3(-0.3f, ry, rz), rear, true, siren, PoliceLightBuilder.HiddenStart(2), PoliceLightBuilder.HiddenCycle, 0.05f);
                PoliceLightBuilder.AddFlare(model, "Flare_Blue_4", new Vector3(0.3f, ry, rz), rear, false, siren, PoliceLightBuilder.HiddenStart(3), PoliceLightBuilder.HiddenCycle, 0.05f);
                break;
        }
    }

    private static void AddWheels(GameObject model, PoliceVehicleParts parts, Shape s)
    {
        PoliceVehicleProfile profile = s.Profile;
        // Highway and unmarked cars get the alloy rims; other liveries get the alternative.
        bool alloy = s.Style.Livery is PoliceLivery.HighwayStripe or PoliceLivery.Unmarked;
        (Mesh Tyre, Mesh Rim) meshes = PoliceWheelBuilder.CreateMeshes(profile.WheelRadius, profile.TyreWidth, alloy, false);
        float x = profile.Track * 0.5f, y = profile.WheelRadius;
        // The wheels go into the list as front left, front right, rear left, rear right. They
        // share one pair of meshes, and the last argument is true for the left-hand side.
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(model, PoliceVehicleFactory.WheelFrontLeft, new Vector3(-x, y, profile.FrontAxleZ), meshes, true));
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(model, PoliceVehicleFactory.WheelFrontRight, new Vector3(x, y, profile.FrontAxleZ), meshes, false));
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(model, PoliceVehicleFactory.WheelRearLeft, new Vector3(-x, y, profile.RearAxleZ), meshes, true));
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(model, PoliceVehicleFactory.WheelRearRight, new Vector3(x, y, profile.RearAxleZ), meshes, false));
    }

    /// <summary>
    /// Even numbers are blue and odd ones yellow, so adding row and column numbers gives a
    /// chequered pattern.
    /// </summary>
    private static Color32 Chequer(int i) => (i & 1) == 0 ? PoliceColours.ChequerBlue : PoliceColours.ChequerYellow;

    /// <summary>
    /// Stretches of the body from front to rear, each with its own formula for the underside in
    /// Shape.Bottom.
    /// </summary>
    private enum Region
    {
        Nose,
        FrontOverhang,
        FrontArch,
        Sill,
        RearArch,
        RearOverhang,
        Tail,
    }

    /// <summary>The body's profile functions for one car.</summary>
    private sealed class Shape
    {
        public Shape(PoliceVehicleProfile profile, PoliceCarStyle style)
        {
            Profile = profile;
            Style = style;
            FrontZ = profile.Length * 0.5f;
            // Arch sizes grow with the wheel. For a radius of 0.33 the opening is 0.40 to either
            // side of the axle, 0.73 high in the middle and 0.39 at its edges, which leaves 0.07
            // above the tyre.
            ArchHalf = profile.WheelRadius + 0.07f;
            ArchTop = (2f * profile.WheelRadius) + 0.07f;
            ArchEdge = profile.WheelRadius + 0.06f;
            Clearance = profile.RideHeight;
            // The glass ends below the car's full height, and the roof panel in AddCabin fills the
            // rest.
            GlassTop = profile.Height - 0.05f;
            GlassHalfBottom = (profile.Width * 0.5f) - 0.088f;
            // A larger RoofInset narrows the top of the cabin, and with it the roof, the rails and
            // the light bar.
            GlassHalfTop = (profile.Width * 0.5f) - style.RoofInset;
        }

        public PoliceVehicleProfile Profile { get; }

        public PoliceCarStyle Style { get; }

        public float FrontZ { get; }

        public float ArchHalf { get; }

        public float ArchTop { get; }

        public float ArchEdge { get; }

        public float Clearance { get; }

        public float GlassTop { get; }

        public float GlassHalfBottom { get; }

        public float GlassHalfTop { get; }

        public Color32 RoofColour => Style.Livery == PoliceLivery.Unmarked ? PoliceColours.Charcoal : PoliceColours.White;

        public Color32 CrewTop => Style.Livery switch
        {
            PoliceLivery.BlackAndWhite => PoliceColours.UniformNavy,
            PoliceLivery.HighwayStripe => PoliceColours.ShirtBlue,
            PoliceLivery.Battenburg => PoliceColours.HiVis,
            _ => PoliceColours.Charcoal,
        };

        public Color32 CrewJacket => Style.Livery switch
        {
            PoliceLivery.Battenburg => PoliceColours.HiVis,
            PoliceLivery.Unmarked => PoliceColours.Charcoal,
            _ => PoliceColours.VestBlack,
        };

        /// <summary>Stations along z, front to back.</summary>
        public List<float> Stations()
        {
            // Cuts are gathered in any order and sorted at the end. Every place where the outline
            // bends or the colour changes needs one, because AddBodyShell draws straight pieces
            // between them.
            float zF = FrontZ, zR = -FrontZ, sb = Style.ScreenBaseZ;
            float aF = Profile.FrontAxleZ, aR = Profile.RearAxleZ, a = ArchHalf;
            var z = new List<float>
            {
                zF, zF - (NoseLength * 0.5f), zR + TailLength, zR + (TailLength * 0.5f), zR,
                aR - a, Style.RearScreenBaseZ,
            };

            float noseEnd = zF - NoseLength;
            z.Add(noseEnd);
            // The bonnet is curved, so three extra cuts split it into quarters. They are skipped
            // if the windscreen's base reaches into the nose, where the interval would be empty or
            // reversed.
            if (sb < noseEnd)
            {
                for (int i = 1; i < 4; i++)
                {
                    z.Add(sb + ((noseEnd - sb) * i / 4f));
                }
            }

            z.Add(sb);
            foreach (float axle in new[] { aF, aR })
            {
                // Seven cuts, a third of the half width apart, turn the arch's curve into six
                // straight pieces.
                for (int i = -3; i <= 3; i++)
                {
                    z.Add(axle + (a * i / 3f));
                }
            }

            z.AddRange(Style.PillarZ);
            if (Style.Livery == PoliceLivery.Battenburg)
            {
                // Tile edges, counted from the front bumper as in AddBodyShell.
                for (float c = zF - ChequerLength; c > zR; c -= ChequerLength)
                {
                    z.Add(c);
                }
            }

            if (Style.Livery == PoliceLivery.BlackAndWhite)
            {
                // Matches the limits in InDoors, so the change from black to white falls on a cut
                // and not inside a slice.
                z.Add(aF - a - 0.02f);
                z.Add(aR + a + 0.02f);
            }

            z.Sort();
            z.Reverse();
            for (int i = z.Count - 1; i > 0; i--)
            {
                // Drops the rear one of two cuts closer than 0.015: of 1.000 and 0.990 the second
                // goes. This avoids slivers where a pillar or tile edge nearly meets another cut.
                // Walking backwards keeps the indices still to be visited valid after a removal.
                if (z[i - 1] - z[i] < 0.015f)
                {
                    z.RemoveAt(i);
                }
            }

            return z;
        }

        public Region RegionAt(float z)
        {
            float aF = Profile.FrontAxleZ, aR = Profile.RearAxleZ, a = ArchHalf;
            // Tests run from front to rear and the first match wins, so the nose takes precedence
            // if a front arch reaches into it. Points exactly on an arch's edge count as arch,
            // apart from that case.
            if (z > FrontZ - NoseLength)
            {
                return Region.Nose;
            }

            if (z > aF + a)
            {
                return Region.FrontOverhang;
            }

            if (z >= aF - a)
            {
                return Region.FrontArch;
            }

            if (z > aR + a)
            {
                return Region.Sill;
            }

            if (z >= aR - a)
            {
                return Region.RearArch;
            }

            return z > -FrontZ + TailLength ? Region.RearOverhang : Region.Tail;
        }

        /// <summary>Underside height at <paramref name="z"/>, for a piece lying in <paramref name="region"/>.</summary>
        public float Bottom(float z, Region region)
        {
            // The caller passes the region because a z on a boundary has two valid heights.
            switch (region)
            {
                case Region.Nose:
                    // The underside climbs from 0.27 at the back of the nose to 0.36 at the
                    // bumper; halfway it is 0.315.
                    return FrontOverhangBottom + (0.09f * Mathf.Clamp01((z - (FrontZ - NoseLength)) / NoseLength));
                case Region.FrontOverhang:
                    return FrontOverhangBottom;
                case Region.FrontArch:
                    return Arch(z - Profile.FrontAxleZ);
                case Region.Sill:
                    return Clearance;
                case Region.RearArch:
                    return Arch(z - Profile.RearAxleZ);
                case Region.RearOverhang:
                    return RearOverhangBottom;
                default:
                    // The tail rises in the same way, from 0.29 to 0.37 at the very back.
                    return RearOverhangBottom + (0.08f * Mathf.Clamp01((-FrontZ + TailLength - z) / TailLength));
            }
        }

        /// <summary>Top of the body (bonnet, waist, boot) at <paramref name="z"/>.</summary>
        public float Top(float z)
        {
            float sb = Style.ScreenBaseZ, rsb = Style.RearScreenBaseZ;
            if (z >= sb)
            {
                float u = Mathf.Clamp01((z - sb) / (FrontZ - sb));
                // The power of 1.5 keeps the bonnet flat near the screen and steeper towards the
                // front. With the belt at 0.95 and the bonnet's front at 0.75, the midpoint is
                // 0.95 - 0.2 * 0.354, about 0.88.
                return Style.BeltY + ((Style.BonnetFrontY - Style.BeltY) * MathF.Pow(u, 1.5f));
            }

            if (z >= rsb)
            {
                return Style.BeltY;
            }

            // Goes from 0 at the rear screen's base to 1 at the tail, since rsb + FrontZ is the
            // distance between them. The boot then falls by 0.07 in all, a quarter of that by
            // halfway.
            float v = Mathf.Clamp01((rsb - z) / (rsb + FrontZ));
            return Style.BootY - (0.07f * v * v);
        }

        /// <summary>Height of the shoulder crease, kept between the bottom and the top.</summary>
        public float Crease(float z, float bottom, float top)
        {
            // Normally the crease is 0.19 below the belt, but it stays 0.06 under a lower bonnet.
            // With the belt at 0.95 and the top at 0.72 that gives 0.66. Over an arch whose
            // underside is at 0.70, the next line lifts it to 0.705. The final limit keeps it
            // below the top, so the upper layer retains some height.
            float m = MathF.Min(Style.BeltY - 0.19f, top - 0.06f);
            m = MathF.Max(m, bottom + 0.005f);
            return MathF.Min(m, top - 0.003f);
        }

        /// <summary>Half width at the crease, rounded in at the nose and the tail.</summary>
        public float HalfWidth(float z)
        {
            // Squaring the fractions makes the narrowing start gently. A car 1.8 wide has a half
            // width of 0.9 along its middle, 0.87 halfway into the nose, 0.78 at the front and
            // 0.83 at the back.
            float hw = Profile.Width * 0.5f;
            float nose = Mathf.Clamp01((z - (FrontZ - NoseLength)) / NoseLength);
            float tail = Mathf.Clamp01((-FrontZ + TailLength - z) / TailLength);
            return hw - (0.12f * nose * nose) - (0.07f * tail * tail);
        }

        /// <summary>
        /// Expects the middle of a slice, so a slice gets one colour throughout. Battenburg cars
        /// take their lower colours from Chequer.
        /// </summary>
        public Color32 LowerColour(float z) => Style.Livery switch
        {
            PoliceLivery.BlackAndWhite => InDoors(z) ? PoliceColours.White : PoliceColours.Black,
            PoliceLivery.HighwayStripe => PoliceColours.Navy,
            PoliceLivery.Unmarked => PoliceColours.Charcoal,
            _ => PoliceColours.White,
        };

        public Color32 UpperColour(float z) => Style.Livery switch
        {
            // Above the crease the front door starts at the windscreen, not at the wheel arch.
            PoliceLivery.BlackAndWhite => InDoors(z) && z < Style.ScreenBaseZ ? PoliceColours.White : PoliceColours.Black,
            PoliceLivery.Unmarked => PoliceColours.Charcoal,
            _ => PoliceColours.White,
        };

        /// <summary>
        /// The limits are those of the extra cuts in Stations for the black and white livery;
        /// change both together.
        /// </summary>
        private bool InDoors(float z) => z < Profile.FrontAxleZ - ArchHalf - 0.02f && z > Profile.RearAxleZ + ArchHalf + 0.02f;

        private float Arch(float dz)
        {
            // Measured from the axle as a fraction of the opening and held at 1 beyond it, so the
            // height does not fall below ArchEdge. With a top of 0.73 and an edge of 0.39, halfway
            // out gives 0.73 - 0.34 * 0.25 = 0.645.
            float u = Mathf.Clamp01(MathF.Abs(dz) / ArchHalf);
            return ArchTop - ((ArchTop - ArchEdge) * u * u);
        }
    }
}
