/*
 * Turns a bike's profile and style into a tree of game objects, with +z to the front and negative
 * x on the left. Build fills shared mesh builders part by part, and ModelGeometry.Finish turns
 * each into a mesh and empties it, so geometry has to be added before its Finish call. Flares,
 * handlebars, wheels, rider and pegs follow as objects of their own. AddHandlebars has to run
 * before AddWheels and AddRider, because they hang the front axle and the hand grips from the
 * transform it stores in parts.SteeringWheel. Several offsets are repeated between helpers and
 * have to change together.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Builds a police motorbike's visual model: wheels, raked fork and handlebars, frame, engine, tank,
/// seat and tail, the fairing and screen, and for the touring bike crash bars, panniers and a top box
/// with the rear flare mast; a rider in a helmet sits on it.
/// </summary>
public static class PoliceBikeBuilder
{
    /// <summary>
    /// These strings become the names of the created objects, so changing one renames a node in the
    /// finished tree. The axle, grip and peg nodes carry no mesh themselves; they mark positions.
    /// </summary>
    public const string MainBodyName = "MainBody";
    public const string FrameName = "Frame";
    public const string AxleFront = "Axle_F";
    public const string AxleRear = "Axle_R";
    public const string GripLeft = "Grip_L";
    public const string GripRight = "Grip_R";
    public const string PegLeft = "Peg_L";
    public const string PegRight = "Peg_R";

    /// <summary>
    /// Results go out through parts: the body renderer, both lamp objects, the steering transform,
    /// two wheels, the rider and the first-person eye. With a null siren the bike is still complete
    /// but has no flares.
    /// </summary>
    public static void Build(GameObject vehicleModel, PoliceVehicleParts parts, PoliceBikeStyle style, SirenHandler? siren, bool dynamicBody)
    {
        PoliceVehicleProfile profile = parts.Profile;

        // The body pitches about the rear axle for wheelies; under it the frame keeps the model's space.
        var pivot = new Vector3(0f, profile.WheelRadius, profile.RearAxleZ);
        // The two offsets cancel while the body is level. With a wheel radius of 0.3 and a rear
        // axle at -0.7, the main body sits at (0, 0.3, -0.7) and the frame at (0, -0.3, 0.7)
        // inside it, so parts under the frame can use the vehicle's own coordinates. Changing one
        // offset without the other shifts the whole bike.
        GameObject mainBody = vehicleModel.CreateChild(MainBodyName, pivot);
        mainBody.Layer = vehicleModel.Layer;
        GameObject model = mainBody.CreateChild(FrameName, -pivot);
        model.Layer = vehicleModel.Layer;
        var b = new MeshBuilder();
        // Glass and lamps need their own builders because they are drawn with other materials. The
        // tail shares the body's paint but stays a separate mesh, so it is neither listed in
        // BodyRenderers nor given the dynamic flag.
        var glass = new MeshBuilder();
        var lights = new MeshBuilder();
        var tail = new MeshBuilder();
        float r = profile.WheelRadius, aF = profile.FrontAxleZ, aR = profile.RearAxleZ;
        // Any livery other than BikeChequer gets navy with white as the second colour.
        Color32 main = style.Livery == PoliceLivery.BikeChequer ? PoliceColours.White : PoliceColours.Navy;
        Color32 second = style.Livery == PoliceLivery.BikeChequer ? PoliceColours.ChequerBlue : PoliceColours.White;

        // Fork from the front axle up to the steering head, raked back.
        var head = new Vector3(0f, style.Touring ? 1.0f : 0.92f, aF - 0.32f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The fork legs stand 0.1 either side of the centre line. Each is split 55% of the way
            // up: with the hub at 0.3 and a touring head at 1.0, the chrome slider meets the
            // thicker upper tube at 0.3 + 0.7 * 0.55 = 0.685.
            var axle = new Vector3(side * 0.1f, r, aF);
            var top = new Vector3(side * 0.1f, head.Y, head.Z);
            ModelGeometry.AddBeam(b, axle, Vector3.Lerp(axle, top, 0.55f), 0.055f, PoliceColours.Chrome);
            ModelGeometry.AddBeam(b, Vector3.Lerp(axle, top, 0.55f), top, 0.065f, PoliceColours.Trim);
            // The rear arm starts from a fixed point behind the engine and ends at the hub, so the
            // profile's axle position and wheel radius set its length and slope.
            ModelGeometry.AddBeam(b, new Vector3(side * 0.1f, 0.42f, -0.18f), new Vector3(side * 0.1f, r, aR), 0.06f, 0.09f, PoliceColours.Trim);
        }

        // Frame, engine and exhaust.
        ModelGeometry.AddBeam(b, head + new Vector3(0f, -0.04f, -0.02f), new Vector3(0f, 0.5f, -0.2f), 0.1f, PoliceColours.Trim);
        ModelGeometry.AddBeam(b, new Vector3(0f, 0.75f, -0.1f), new Vector3(0f, 0.8f, -0.75f), 0.08f, PoliceColours.Trim);
        // Box arguments are centre and full size: this block spans heights 0.26 to 0.58, and the
        // sump below reaches up to 0.29, so the two overlap and leave no gap.
        b.AddBox(new Vector3(0f, 0.42f, 0.05f), new Vector3(0.34f, 0.32f, 0.5f), PoliceColours.Engine);
        b.AddBox(new Vector3(0f, 0.24f, 0.05f), new Vector3(0.26f, 0.1f, 0.42f), PoliceColours.Trim);
        if (style.Touring)
        {
            // Flat twin: the cylinders stick out either side.
            b.AddCylinder(new Vector3(0f, 0.42f, 0.22f), Vector3.UnitX, 0.085f, 0.62f, 12, PoliceColours.Chrome);
            b.AddCylinder(new Vector3(0.2f, 0.36f, -0.5f), Vector3.UnitZ, 0.06f, 0.7f, 12, PoliceColours.Chrome);
        }
        else
        {
            ModelGeometry.AddBeam(b, new Vector3(0.12f, 0.3f, 0.2f), new Vector3(0.12f, 0.32f, -0.35f), 0.07f, PoliceColours.Chrome);
            // The silencer's axis points backwards and climbs 0.35 for each unit of length towards
            // the rear.
            b.AddCylinder(new Vector3(0.14f, 0.42f, -0.58f), Vector3.Normalize(new Vector3(0f, 0.35f, -1f)), 0.065f, 0.45f, 12, PoliceColours.Chrome);
        }

        // Tank, seat and tail.
        float seat = style.SeatY;
        // The tank runs from front to rear, so z0 is greater than z1; AddHull turns the faces
        // outwards either way. Its heights are fixed while the seat behind it follows SeatY, so a
        // style with another seat height changes the step between them.
        ModelGeometry.AddLoftZ(b, 0.42f, 0.74f, 0.98f, 0.13f, 0.1f, -0.02f, 0.7f, 1.0f, 0.17f, 0.13f, main);
        ModelGeometry.AddLoftZ(b, -0.02f, seat - 0.08f, seat + 0.02f, 0.15f, 0.15f, -0.62f, seat - 0.06f, seat + 0.03f, 0.17f, 0.16f, PoliceColours.Trim);
        if (style.Touring)
        {
            // The underside is fixed and the top follows the seat, so a lower seat thins the
            // block: at a seat height of 0.8 its front end is 0.77 - 0.62 = 0.15 tall. SeatY has
            // to stay well above 0.67 to keep some thickness at the rear.
            ModelGeometry.AddLoftZ(tail, -0.55f, 0.62f, seat - 0.03f, 0.15f, 0.15f, -1.0f, 0.66f, seat - 0.01f, 0.13f, 0.12f, main);
        }
        else
        {
            // Both ends are seat - 0.74 tall, for example 0.08 at a seat height of 0.82, while the
            // whole tail rises 0.14 towards the back.
            ModelGeometry.AddLoftZ(tail, -0.5f, 0.72f, seat - 0.02f, 0.13f, 0.12f, -0.98f, 0.86f, seat + 0.12f, 0.07f, 0.06f, main);
            ModelGeometry.AddBeam(tail, new Vector3(0.11f, 0.8f, -0.55f), new Vector3(0.075f, 0.92f, -0.92f), 0.008f, 0.04f, PoliceColours.ChequerYellow);
            ModelGeometry.AddBeam(tail, new Vector3(-0.11f, 0.8f, -0.55f), new Vector3(-0.075f, 0.92f, -0.92f), 0.008f, 0.04f, PoliceColours.ChequerYellow);
        }

        // Mudguards.
        ModelGeometry.AddLoftZ(b, aF + 0.22f, (2f * r) - 0.04f, (2f * r) - 0.01f, 0.09f, 0.09f, aF - 0.16f, (2f * r) + 0.02f, (2f * r) + 0.05f, 0.09f, 0.09f, main);
        // Guard heights are measured from the tyre's top at twice the wheel radius. The end near
        // the axle clears it by 0.02, and the far end may dip below that height because the tyre
        // has already curved away there.
        ModelGeometry.AddLoftZ(b, aR + 0.12f, (2f * r) + 0.02f, (2f * r) + 0.05f, 0.1f, 0.1f, aR - 0.3f, (2f * r) - 0.05f, (2f * r) - 0.02f, 0.1f, 0.1f, PoliceColours.Trim);

        if (style.Touring)
        {
            // The fairing helper writes into the body, glass and lamp builders, and AddPanniers
            // writes into the tail, so both have to run before those builders are finished below.
            AddTouringFairing(b, glass, lights, style, main, second, aF);
            AddPanniers(tail, model, main);
        }
        else
        {
            AddSportFairing(b, glass, lights, style, main, second, aF);
            // The sports bike gets its number plate here, on a short bracket under the tail; the
            // touring bike's plate is made in AddPanniers.
            b.AddBox(new Vector3(0f, 0.62f, -0.98f), new Vector3(0.2f, 0.1f, 0.012f), PoliceColours.Plate);
            ModelGeometry.AddBeam(b, new Vector3(0f, 0.78f, -0.85f), new Vector3(0f, 0.66f, -0.97f), 0.03f, PoliceColours.Trim);
        }

        Mesh bodyMesh = ModelGeometry.Finish(b, profile.Name + " Body");
        // The caller's choice of a dynamic mesh is applied to the painted body alone, which is
        // also the one renderer handed out through BodyRenderers.
        bodyMesh.IsDynamic = dynamicBody;
        parts.BodyRenderers.Add(ModelGeometry.Attach(model, "Body", bodyMesh, PoliceModelMaterials.Paint));
        ModelGeometry.Attach(model, "Tail", ModelGeometry.Finish(tail, profile.Name + " Tail"), PoliceModelMaterials.Paint);
        ModelGeometry.Attach(model, "Screen", ModelGeometry.Finish(glass, profile.Name + " Screen"), PoliceModelMaterials.Glass);
        // Finish empties the lamp builder, which lets the tail lamp below reuse it without
        // carrying the head lamp geometry into its mesh.
        parts.HeadLights = ModelGeometry.Attach(model, "HeadLights", ModelGeometry.Finish(lights, "Head Lights"), PoliceModelMaterials.HeadLight).GameObject;

        // On the sports bike the lamp rises and falls with the seat, as the tail around it does,
        // and reaches 0.025 behind the tail's end at -0.98. The touring lamp has a fixed place
        // under the top box.
        lights.AddBox(new Vector3(0f, style.Touring ? 0.8f : seat + 0.06f, style.Touring ? -1.06f : -0.99f), new Vector3(0.16f, 0.06f, 0.03f), Color32.White);
        parts.TailLights = ModelGeometry.Attach(model, "TailLights", ModelGeometry.Finish(lights, "Tail Lights"), PoliceModelMaterials.TailLight).GameObject;

        AddFlares(model, style, siren, aF);
        // This call fills parts.SteeringWheel, which the next two calls dereference.
        AddHandlebars(model, parts, head, style);
        AddWheels(model, parts);
        AddRider(model, parts, style, aF);
        AddPegs(model, style);
    }

    private static void AddTouringFairing(MeshBuilder b, MeshBuilder glass, MeshBuilder lights, PoliceBikeStyle style, Color32 main, Color32 second, float aF)
    {
        // This loft and the next share one cross-section at aF - 0.3 (0.62 to 1.16 high, half
        // widths 0.33 and 0.23). Change it in both calls, or a step opens in the fairing.
        ModelGeometry.AddLoftZ(b, aF - 0.3f, 0.62f, 1.16f, 0.33f, 0.23f, aF - 0.62f, 0.55f, 1.12f, 0.36f, 0.26f, main);
        ModelGeometry.AddLoftZ(b, aF - 0.12f, 0.74f, 1.06f, 0.2f, 0.14f, aF - 0.3f, 0.62f, 1.16f, 0.33f, 0.23f, main);
        // The screen is a slab 0.04 deep whose top lies 0.18 further back than its base. The base
        // is fixed at 1.12, so ScreenTopY has to be higher than that.
        ModelGeometry.AddCabin(glass, 1.12f, aF - 0.34f, aF - 0.3f, 0.22f, style.ScreenTopY, aF - 0.52f, aF - 0.48f, 0.17f, Color32.White);
        lights.AddBox(new Vector3(0f, 0.95f, aF - 0.115f), new Vector3(0.24f, 0.1f, 0.04f), Color32.White);

        // Chequered band across the fairing flanks.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // Three tiles of 0.1 cover aF - 0.62 to aF - 0.32, which starts at the rear edge
                // of the fairing's widest part.
                float z = aF - 0.57f + (i * 0.1f);
                var p = new Vector3(side * 0.345f, 0.72f, z);
                b.AddBox(p, new Vector3(0.012f, 0.1f, 0.1f), (i & 1) == 0 ? second : PoliceColours.ChequerYellow);
                // The upper row swaps the two colours of the lower one, so tiles that touch along
                // an edge differ.
                b.AddBox(p + new Vector3(0f, 0.1f, 0f), new Vector3(0.012f, 0.1f, 0.1f), (i & 1) == 0 ? PoliceColours.ChequerYellow : second);
            }

            // Crash bars round the engine.
            var low = new Vector3(side * 0.3f, 0.3f, 0.28f);
            var mid = new Vector3(side * 0.32f, 0.62f, 0.36f);
            var high = new Vector3(side * 0.14f, 0.82f, 0.42f);
            ModelGeometry.AddBeam(b, low, mid, 0.035f, PoliceColours.Chrome);
            ModelGeometry.AddBeam(b, mid, high, 0.035f, PoliceColours.Chrome);
        }
    }

    private static void AddSportFairing(MeshBuilder b, MeshBuilder glass, MeshBuilder lights, PoliceBikeStyle style, Color32 main, Color32 second, float aF)
    {
        // The lower fairing takes the main colour and the nose above it the second. Their height
        // ranges meet or overlap at both ends, which closes the seam between the colours.
        ModelGeometry.AddLoftZ(b, aF - 0.2f, 0.34f, 0.76f, 0.15f, 0.18f, aF - 0.75f, 0.3f, 0.72f, 0.17f, 0.2f, main);
        ModelGeometry.AddLoftZ(b, aF - 0.08f, 0.74f, 0.96f, 0.1f, 0.06f, aF - 0.55f, 0.72f, 1.0f, 0.19f, 0.13f, second);
        ModelGeometry.AddCabin(glass, 0.98f, aF - 0.33f, aF - 0.28f, 0.13f, style.ScreenTopY, aF - 0.48f, aF - 0.44f, 0.1f, Color32.White);
        // The twin lamps are sunk into the nose, whose front face is at aF - 0.08, and stand 0.01
        // proud of it.
        lights.AddBox(new Vector3(-0.065f, 0.86f, aF - 0.09f), new Vector3(0.09f, 0.05f, 0.04f), Color32.White);
        lights.AddBox(new Vector3(0.065f, 0.86f, aF - 0.09f), new Vector3(0.09f, 0.05f, 0.04f), Color32.White);
        for (int side = -1; side <= 1; side += 2)
        {
            // A yellow flash along each side of the fairing.
            ModelGeometry.AddBeam(b, new Vector3(side * 0.2f, 0.5f, aF - 0.74f), new Vector3(side * 0.165f, 0.62f, aF - 0.22f), 0.008f, 0.06f, PoliceColours.ChequerYellow);
        }
    }

    private static void AddPanniers(MeshBuilder b, GameObject model, Color32 main)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.33f, 0.66f, -0.64f), new Vector3(0.2f, 0.36f, 0.5f), main);
            for (int row = 0; row < 2; row++)
            {
                for (int i = 0; i < 4; i++)
                {
                    // The pannier's outer face is at 0.33 + 0.1 = 0.43. A tile centred at 0.434
                    // and 0.01 thick starts just inside that face and stands 0.009 proud, so the
                    // two surfaces do not coincide. Move the tiles whenever the box moves.
                    var p = new Vector3(side * 0.434f, 0.6f + (row * 0.12f), -0.82f + (i * 0.12f));
                    b.AddBox(p, new Vector3(0.01f, 0.12f, 0.12f), ((i + row) & 1) == 0 ? PoliceColours.ChequerBlue : PoliceColours.ChequerYellow);
                }
            }
        }

        b.AddBox(new Vector3(0f, 1.0f, -0.88f), new Vector3(0.42f, 0.3f, 0.38f), main);
        b.AddBox(new Vector3(0f, 0.6f, -1.0f), new Vector3(0.2f, 0.1f, 0.012f), PoliceColours.Plate);
        for (int side = -1; side <= 1; side += 2)
        {
            // Mast poles for the rear flares, with their dim lenses.
            ModelGeometry.AddBeam(b, new Vector3(side * 0.12f, 1.15f, -0.95f), new Vector3(side * 0.12f, 1.25f, -0.95f), 0.025f, PoliceColours.Trim);
            // The dim lens spans heights 1.25 to 1.35 on top of its pole. AddFlares puts a
            // slightly larger touring flare at the same centre, so a lit flare encloses the lens;
            // keep both positions equal.
            b.AddBox(new Vector3(side * 0.12f, 1.3f, -0.95f), new Vector3(0.09f, 0.1f, 0.09f), side < 0 ? PoliceColours.LensRed : PoliceColours.LensBlue);
        }

        // The lettering hangs 0.005 behind the top box, whose rear face is at -0.88 - 0.19 =
        // -1.07.
        GameObject text = model.CreateChild("TopBoxText", new Vector3(0f, 1.02f, -1.075f));
        text.Layer = model.Layer;
        // Text is read from the side its forward axis points away from, so forward along +z makes
        // it legible to someone behind the bike.
        text.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = "POLICE";
        mesh.Color = PoliceColours.ChequerBlue;
        mesh.LineHeight = 0.09f;
        mesh.Bold = true;
    }

    private static void AddFlares(GameObject model, PoliceBikeStyle style, SirenHandler? siren, float aF)
    {
        if (siren == null)
        {
            // Without a siren there is nothing to drive the flares; the touring bike's unlit mast
            // lenses remain, since they belong to the tail mesh.
            return;
        }

        // Lamp order as on a bar: rear red, front red, front blue, rear blue.
        float cycle = PoliceLightBuilder.BarCycle;
        if (style.Touring)
        {
            var mast = new Vector3(0.1f, 0.11f, 0.1f);
            var front = new Vector3(0.07f, 0.06f, 0.1f);
            PoliceLightBuilder.AddFlare(model, "Flare_Red_1", new Vector3(-0.12f, 1.3f, -0.95f), mast, true, siren, PoliceLightBuilder.BarStart(0), cycle);
            // The index given to BarStart sets a flare's place in the shared cycle, so the flashes
            // follow the lamp order and not the order in which objects are created.
            PoliceLightBuilder.AddFlare(model, "Flare_Red_2", new Vector3(-0.35f, 0.92f, aF - 0.42f), front, true, siren, PoliceLightBuilder.BarStart(1), cycle);
            PoliceLightBuilder.AddFlare(model, "Flare_Blue_3", new Vector3(0.35f, 0.92f, aF - 0.42f), front, false, siren, PoliceLightBuilder.BarStart(2), cycle);
            PoliceLightBuilder.AddFlare(model, "Flare_Blue_4", new Vector3(0.12f, 1.3f, -0.95f), mast, false, siren, PoliceLightBuilder.BarStart(3), cycle);
        }
        else
        {
            var small = new Vector3(0.06f, 0.04f, 0.05f);
            PoliceLightBuilder.AddFlare(model, "Flare_Red_1", new Vector3(-0.09f, style.SeatY + 0.02f, -0.86f), small, true, siren, PoliceLightBuilder.BarStart(0), cycle, 0.06f);
            PoliceLightBuilder.AddFlare(model, "Flare_Red_2", new Vector3(-0.1f, 0.7f, aF - 0.14f), small, true, siren, PoliceLightBuilder.BarStart(1), cycle, 0.06f);
            PoliceLightBuilder.AddFlare(model, "Flare_Blue_3", new Vector3(0.1f, 0.7f, aF - 0.14f), small, false, siren, PoliceLightBuilder.BarStart(2), cycle, 0.06f);
            PoliceLightBuilder.AddFlare(model, "Flare_Blue_4", new Vector3(0.09f, style.SeatY + 0.02f, -0.86f), small, false, siren, PoliceLightBuilder.BarStart(3), cycle, 0.06f);
        }
    }

    private static void AddPegs(GameObject model, PoliceBikeStyle style)
    {
        // These are the same foot positions that AddRider uses for the pose. Change them in both
        // places, or the boots and pegs part company.
        Vector3 foot = style.Touring ? new Vector3(0.2f, 0.36f, -0.12f) : new Vector3(0.18f, 0.45f, -0.3f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying by (side, 1, 1) mirrors the right-hand position across the centre line.
            GameObject peg = model.CreateChild(side < 0 ? PegLeft : PegRight, foot * new Vector3(side, 1f, 1f));
            peg.Layer = model.Layer;
        }
    }

    private static void AddHandlebars(GameObject model, PoliceVehicleParts parts, Vector3 head, PoliceBikeStyle style)
    {
        // The bars turn about the steering head's own y axis.
        GameObject bars = model.CreateChild("Handlebars", head + new Vector3(0f, 0.04f, -0.03f));
        bars.Layer = model.Layer;
        var b = new MeshBuilder();
        // AddRider repeats half, drop and back to place the hands, so a change here has to be made
        // there too.
        float half = style.Touring ? 0.34f : 0.3f;
        float back = style.Touring ? -0.06f : -0.02f;
        float drop = style.Touring ? 0.03f : -0.05f;
        ModelGeometry.AddBeam(b, new Vector3(-half, drop, back), new Vector3(half, drop, back), 0.03f, PoliceColours.Trim);
        // The rubber grip is centred 0.05 in from the bar's end, at 0.29 on the touring bike,
        // which is where AddRider puts the hand.
        b.AddCylinder(new Vector3(-half + 0.05f, drop, back), Vector3.UnitX, 0.02f, 0.12f, 8, PoliceColours.Grille);
        b.AddCylinder(new Vector3(half - 0.05f, drop, back), Vector3.UnitX, 0.02f, 0.12f, 8, PoliceColours.Grille);
        for (int side = -1; side <= 1; side += 2)
        {
            ModelGeometry.AddBeam(b, new Vector3(side * (half - 0.08f), drop, back), new Vector3(side * (half + 0.02f), drop + 0.2f, back + 0.04f), 0.015f, PoliceColours.Trim);
            b.AddBox(new Vector3(side * (half + 0.04f), drop + 0.23f, back + 0.04f), new Vector3(0.1f, 0.07f, 0.02f), PoliceColours.Trim);
        }

        ModelGeometry.Attach(bars, "HandlebarMesh", ModelGeometry.Finish(b, "Handlebars"), PoliceModelMaterials.Figure);
        // Wheels and rider are attached through this transform, so turning it moves the mesh, the
        // front axle and the grip nodes together.
        parts.SteeringWheel = bars.Transform;
    }

    private static void AddWheels(GameObject model, PoliceVehicleParts parts)
    {
        PoliceVehicleProfile profile = parts.Profile;
        // Both wheels share this radius, but the front tyre is built at 80% of the profile's
        // width: 0.18 becomes 0.144.
        float r = profile.WheelRadius;
        (Mesh Tyre, Mesh Rim) front = PoliceWheelBuilder.CreateMeshes(r, profile.TyreWidth * 0.8f, true, true);
        (Mesh Tyre, Mesh Rim) rear = PoliceWheelBuilder.CreateMeshes(r, profile.TyreWidth, true, false);
        // The front axle hangs from the bars so the wheel turns with them; each axle rides the suspension.
        Transform bars = parts.SteeringWheel!;
        var frontHub = new Vector3(0f, r, profile.FrontAxleZ);
        // The hub is worked out in the frame's space, so the bars' own offset has to be taken off.
        // On a touring bike with the front axle at 0.7 and a radius of 0.3, the bars sit at (0,
        // 1.04, 0.35) and the hub becomes (0, -0.74, 0.35). The plain subtraction relies on the
        // bars being unrotated at this point.
        GameObject axleF = bars.GameObject.CreateChild(AxleFront, frontHub - bars.LocalPosition);
        axleF.Layer = model.Layer;
        GameObject axleR = model.CreateChild(AxleRear, new Vector3(0f, r, profile.RearAxleZ));
        axleR.Layer = model.Layer;
        // The list order is front, then rear. Each wheel sits at its axle node's origin, so moving
        // the axle carries the wheel with it.
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(axleF, PoliceVehicleFactory.WheelFront, Vector3.Zero, front, false, true));
        parts.Wheels.Add(PoliceWheelBuilder.AddWheel(axleR, PoliceVehicleFactory.WheelRear, Vector3.Zero, rear, false, true));
    }

    private static void AddRider(GameObject model, PoliceVehicleParts parts, PoliceBikeStyle style, float aF)
    {
        float seat = style.SeatY;
        Transform? bars = parts.SteeringWheel;
        Vector3 grips = bars != null ? bars.LocalPosition : new Vector3(0f, 1.0f, aF - 0.35f);
        // Half the bar width less 0.05 gives the centre of the grip built in AddHandlebars.
        float half = (style.Touring ? 0.34f : 0.3f) - 0.05f;
        float drop = style.Touring ? 0.03f : -0.05f;
        float back = style.Touring ? -0.06f : -0.02f;
        Vector3 hip, chest, headPos, knee, foot;
        if (style.Touring)
        {
            // Hip, chest and head follow the seat height, while knees and feet keep fixed places
            // relative to the engine and pegs.
            hip = new Vector3(0f, seat + 0.1f, -0.2f);
            chest = new Vector3(0f, seat + 0.55f, -0.05f);
            headPos = new Vector3(0f, seat + 0.8f, 0f);
            knee = new Vector3(0.2f, 0.78f, 0.1f);
            foot = new Vector3(0.2f, 0.36f, -0.12f);
        }
        else
        {
            // Tucked in over the tank.
            hip = new Vector3(0f, seat + 0.1f, -0.25f);
            chest = new Vector3(0f, seat + 0.42f, 0.05f);
            headPos = new Vector3(0f, seat + 0.62f, 0.2f);
            knee = new Vector3(0.2f, 0.74f, 0.05f);
            foot = new Vector3(0.18f, 0.45f, -0.3f);
        }

        var pose = new CrewPose(
            Hip: hip,
            Chest: chest,
            Head: headPos,
            HandLeft: grips + new Vector3(-half, drop, back),
            HandRight: grips + new Vector3(half, drop, back),
            KneeLeft: knee * new Vector3(-1f, 1f, 1f),
            KneeRight: knee,
            FootLeft: foot * new Vector3(-1f, 1f, 1f),
            FootRight: foot,
            Skin: PoliceColours.Skin(parts.Profile.Id),
            Top: style.Touring ? PoliceColours.HiVis : PoliceColours.UniformNavy,
            Jacket: style.Touring ? PoliceColours.HiVis : PoliceColours.UniformNavy,
            Helmet: true,
            Cap: false);
        var bones = new RiderBones();
        // The rider becomes a sibling of the frame, under the main body, so it pitches with the
        // bike. Copying the frame's offset on the next line makes the pose, which is written in
        // frame coordinates, land in the right place.
        GameObject rider = RiderBuilder.Build(model.Transform.Parent!.GameObject, pose, bones);
        rider.Transform.LocalPosition = model.Transform.LocalPosition;
        RiderAnimator animator = rider.AddComponent<RiderAnimator>();
        animator.Bones = bones;
        animator.GroundHeight = 0f;
        parts.Driver = rider;

        // Grips on the bars for the hands.
        Transform barsNode = parts.SteeringWheel!;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 hand = side < 0 ? pose.HandLeft : pose.HandRight;
            // Taking off the bars' position leaves an offset in their own space, (0.29, 0.03,
            // -0.06) for the touring bike's right hand, so the grip node turns with the bars.
            GameObject grip = barsNode.GameObject.CreateChild(side < 0 ? GripLeft : GripRight, hand - barsNode.LocalPosition);
            grip.Layer = model.Layer;
        }

        // The eye sits 0.17 ahead of the head's centre and hangs from the frame, so steering does
        // not swing the view.
        GameObject eye = model.CreateChild("Camera1stPersonTransform", headPos + new Vector3(0f, 0.02f, 0.17f));
        parts.Camera1stPersonTransform = eye.Transform;
    }
}
