/*
 * Assembles a complete scene in code and returns it ready to run. Build first makes the shared
 * materials, then the static ground, buildings and props, then the car with its lights, siren and
 * smoke, and finally the flag, hedge, label, sign and camera. Geometry is gathered in mesh
 * builders and attached through Static or Dynamic, which decide whether an object is marked
 * static. ShowcaseFlasher, ShowcaseFlag and ShowcaseOrbit supply the motion and are wired to their
 * lights, materials, mesh and target here, before the final flush.
 */
using System.Numerics;
using Bluelight.Engine.Audio;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using EngineColor = Bluelight.Engine.Rendering.Color;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// The renderer's test scene (--showcase): a block of streets with static buildings merged into chunks,
/// a patrol car with flashing lights, smoke, glass, a ramp, world text and a sprite, under an orbiting camera.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// The seed feeds both the scene and the building generator, so equal seeds give the same city.
    /// The store and platform are only handed on to the scene and may be null.
    /// </summary>
    public static Scene Build(int seed, IPreferenceStore? store, IPlatformServices? platform)
    {
        var scene = new Scene(seed, store, platform);
        RenderSettings sky = RenderSettings.Of(scene);
        sky.ApplyTimeOfDay(16.5f);
        sky.FogDensity = 0.0035f;

        var ground = new Material("Ground");
        var concrete = new Material("Concrete");
        var paint = new Material("Paint") { Smoothness = 0.6f };
        var rubber = new Material("Rubber") { Smoothness = 0.05f };
        var glass = new Material("Glass", new EngineColor(0.55f, 0.75f, 0.9f, 0.35f)) { Transparent = true, Smoothness = 0.9f, DoubleSided = true };
        var redLens = new Material("RedLens", new EngineColor(1f, 0.2f, 0.2f)) { EmissionColor = new EngineColor(1f, 0.1f, 0.05f), Unlit = true };
        var blueLens = new Material("BlueLens", new EngineColor(0.2f, 0.3f, 1f)) { EmissionColor = new EngineColor(0.1f, 0.2f, 1f), Unlit = true };

        // Ground: grass blocks and asphalt streets on a 40 m grid.
        var b = new MeshBuilder();
        b.AddGroundGrid(new Vector3(0, 0, 0), 1200, 1200, 30, 30, new Color32(92, 122, 70), new Color32(86, 116, 66));
        // Lays 31 streets each way, at multiples of 40 from -600 to 600, which matches the 1200
        // wide ground.
        for (int i = -15; i <= 15; i++)
        {
            b.AddBox(new Vector3(i * 40f, 0.02f, 0), new Vector3(10, 0.04f, 1200), new Color32(58, 60, 64));
            // Sits 0.001 higher than the streets running the other way, so that the two top faces
            // do not lie in one plane and flicker where they cross.
            b.AddBox(new Vector3(0, 0.021f, i * 40f), new Vector3(1200, 0.04f, 10), new Color32(58, 60, 64));
        }

        Static(scene, "Ground", b.ToMesh("Ground"), ground);

        // Buildings: one mesh per building so they arrive as separate static renderers and get merged.
        var rng = new Random(seed);
        for (int x = -14; x < 14; x++)
        {
            for (int z = -14; z < 14; z++)
            {
                // Centres fall midway between streets: x = -14 gives -540 and x = 13 gives 540.
                // Streets are 10 wide, which leaves 30 clear in each block.
                float cx = (x * 40f) + 20f, cz = (z * 40f) + 20f;
                // Only the four blocks centred at ±20 on both axes are left out; the next centre,
                // 60, already fails the test.
                if (Math.Abs(cx) < 50f && Math.Abs(cz) < 50f)
                {
                    continue; // a square around the car
                }

                float dist = MathF.Sqrt((cx * cx) + (cz * cz));
                int count = dist < 150 ? 3 : 2;
                for (int k = 0; k < count; k++)
                {
                    var mb = new MeshBuilder();
                    // The draws from rng happen in a fixed order, so adding, removing or moving
                    // one changes every building after it for the same seed.
                    float w = 8 + (rng.NextSingle() * 10), d = 8 + (rng.NextSingle() * 10);
                    // Blocks nearer than 200 get heights from 20 to 70, those further out from 6
                    // to 20, which makes a tall centre with low outskirts.
                    float h = (dist < 200 ? 20 : 6) + (rng.NextSingle() * (dist < 200 ? 50 : 14));
                    // The box is placed by its centre, so half the height as Y stands its base on
                    // the ground.
                    var c = new Vector3(cx + ((rng.NextSingle() - 0.5f) * 14), h * 0.5f, cz + ((rng.NextSingle() - 0.5f) * 14));
                    // The range is 150 to 229. The largest cut below is 49, so the other channels
                    // stay at 101 or more and the byte casts cannot wrap.
                    byte t = (byte)(150 + rng.Next(80));
                    var col = new Color32(t, (byte)(t - rng.Next(30)), (byte)(t - rng.Next(50)));
                    mb.AddBox(c, new Vector3(w, h, d), col);
                    // A smaller block on the roof: its centre is 0.4 above the top and its height
                    // 0.8, so it rests exactly on the building.
                    mb.AddBox(c + new Vector3(0, (h * 0.5f) + 0.4f, 0), new Vector3(w * 0.6f, 0.8f, d * 0.6f), new Color32(90, 90, 95));
                    Static(scene, "Building", mb.ToMesh("Building"), concrete);
                }
            }
        }

        // Ramp and a few round things.
        var ramp = new MeshBuilder();
        ramp.AddWedge(new Vector3(12, 1, 6), new Vector3(5, 2, 8), new Color32(200, 180, 60));
        ramp.AddSphere(new Vector3(-10, 2, 10), 2, 12, 24, new Color32(220, 90, 60));
        // The flag's pole, reaching from 0 to 6 in height; the flag object further down repeats
        // its X and Z and must move with it.
        ramp.AddCylinder(new Vector3(-6, 3, -9), Vector3.UnitY, 0.25f, 6, 12, new Color32(70, 70, 75));
        Static(scene, "Props", ramp.ToMesh("Props"), paint);

        // A patrol car: body, cabin, wheels, light bar with two flashing lights.
        GameObject car = scene.CreateObject("PatrolCar");
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.7f, 4.6f), new Color32(235, 235, 240));
        // The stripe is 0.02 wider than the body, so its sides stand 0.01 proud instead of sharing
        // a plane with the paint.
        body.AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.92f, 0.25f, 2.2f), new Color32(25, 40, 110));
        body.AddTaperedBox(new Vector3(0, 1.4f, -0.2f), new Vector2(1.75f, 2.4f), new Vector2(1.5f, 1.6f), 0.6f, new Color32(30, 30, 36));
        Dynamic(car, "Body", body.ToMesh("Body"), paint);
        var wheels = new MeshBuilder();
        foreach (float wx in new[] { -0.9f, 0.9f })
        {
            foreach (float wz in new[] { -1.45f, 1.45f })
            {
                // The centre height equals the radius, 0.38, so the wheels just touch the ground.
                wheels.AddCylinder(new Vector3(wx, 0.38f, wz), Vector3.UnitX, 0.38f, 0.28f, 18, new Color32(22, 22, 24));
            }
        }

        Dynamic(car, "Wheels", wheels.ToMesh("Wheels"), rubber);
        var bar = new MeshBuilder();
        bar.AddBox(new Vector3(-0.35f, 1.78f, -0.2f), new Vector3(0.6f, 0.14f, 0.3f), Color32.White);
        // The two halves of the light bar are separate meshes because each needs its own material
        // for the flasher to brighten alone.
        Dynamic(car, "RedLens", bar.ToMesh("RedLens"), redLens);
        var bar2 = new MeshBuilder();
        bar2.AddBox(new Vector3(0.35f, 1.78f, -0.2f), new Vector3(0.6f, 0.14f, 0.3f), Color32.White);
        Dynamic(car, "BlueLens", bar2.ToMesh("BlueLens"), blueLens);
        var glassBox = new MeshBuilder();
        glassBox.AddBox(new Vector3(6, 2, -4), new Vector3(3, 4, 3), Color32.White);
        // Parented to the car but standing beside it, from 0 to 4 in height; moving the car would
        // take the booth along.
        Dynamic(car, "GlassBooth", glassBox.ToMesh("Glass"), glass);

        Light red = Point(car, "RedFlare", new Vector3(-0.6f, 2.2f, -0.2f), new EngineColor(1f, 0.1f, 0.05f));
        Light blue = Point(car, "BlueFlare", new Vector3(0.6f, 2.2f, -0.2f), new EngineColor(0.15f, 0.3f, 1f));
        var flasher = car.AddComponent<ShowcaseFlasher>();
        flasher.Red = red;
        flasher.Blue = blue;
        // These are the same material objects the lens renderers were given, which is how a change
        // of emission reaches the lenses.
        flasher.RedLens = redLens;
        flasher.BlueLens = blueLens;

        // A two-tone siren on the car, heard from the camera.
        var siren = car.AddComponent<AudioSource>();
        siren.Clip = TwoTone(44100);
        siren.Loop = true;
        siren.Volume = 0.6f;
        siren.SpatialBlend = 1f;
        siren.MinDistance = 5f;
        siren.MaxDistance = 300f;
        siren.PlayOnAwake = true;

        GameObject smoke = car.CreateChild("Exhaust", new Vector3(0.5f, 0.3f, -2.4f));
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        var ps = smoke.AddComponent<ParticleSystem>();
        // At 25 a second and a lifetime of 2.5, about 62 puffs are alive at once.
        ps.EmissionRate = 25f;
        ps.StartColor = new EngineColor(0.75f, 0.75f, 0.78f, 0.55f);
        ps.StartSize = 0.4f;
        ps.EndSizeScale = 4f;
        ps.StartLifetime = 2.5f;
        ps.StartSpeed = 1.2f;
        ps.GravityModifier = -0.05f;
        ps.Drag = 0.5f;
        ps.PlayOnAwake = true;

        GameObject sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-10, 4.2f, 10);
        sparks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.EmissionRate = 60f;
        sp.StartColor = new EngineColor(1f, 0.7f, 0.2f, 1f);
        sp.StartSize = 0.12f;
        sp.StartLifetime = 0.9f;
        sp.StartSpeed = 6f;
        sp.SpreadAngle = 35f;
        sp.GravityModifier = 1f;
        sp.Additive = true;

        // A waving flag (vertices rewritten every frame) on the pole.
        var flagMesh = new MeshBuilder();
        // Centred at X = 1 with a width of 2, the grid runs from X = 0 to 2, which puts the edge
        // that ShowcaseFlag holds still at the pole.
        flagMesh.AddGroundGrid(new Vector3(1f, 0f, 0f), 2f, 1.3f, 12, 8, new Color32(30, 60, 170), new Color32(235, 235, 240));
        Mesh flag = flagMesh.ToMesh("Flag");
        flag.IsDynamic = true;
        GameObject flagObj = scene.CreateObject("Flag");
        flagObj.Transform.Position = new Vector3(-6f, 5.3f, -9f);
        // The grid is built flat; this quarter turn carries its local Z to world Y and stands it
        // upright.
        flagObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var flagRenderer = flagObj.AddComponent<MeshRenderer>();
        flagRenderer.Mesh = flag;
        flagRenderer.Material = new Material("Flag") { DoubleSided = true };
        // The renderer and the animator must hold the same mesh, or the rewritten vertices would
        // not be the ones drawn.
        flagObj.AddComponent<ShowcaseFlag>().Mesh = flag;

        // A hedge of 3000 small boxes in one moving mesh: more vertices than 16-bit indices reach.
        var hedge = new MeshBuilder();
        // Passing 65,536 vertices takes at least 22 for each of the 3000 boxes, so lowering the
        // count can lose the case this mesh is there to cover.
        for (int i = 0; i < 3000; i++)
        {
            // The remainder gives the column and the integer division the row: i = 299 ends the
            // first row at X = 40.73, and i = 300 starts the second at X = -40, Z = 28.27. The
            // 0.27 step is less than the 0.3 box width, so neighbours overlap without gaps.
            float hx = -40f + (i % 300 * 0.27f), hz = 28f + (i / 300 * 0.27f);
            hedge.AddBox(new Vector3(hx, 0.6f + (0.15f * MathF.Sin(i * 0.7f)), hz), new Vector3(0.3f, 1.2f, 0.3f), new Color32(40, (byte)(100 + (i % 7 * 9)), 45));
        }

        Dynamic(scene.CreateObject("HedgeRoot"), "Hedge", hedge.ToMesh("Hedge"), ground);

        GameObject label = scene.CreateObject("Label");
        label.Transform.Position = new Vector3(0, 3.2f, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = "UNIT 12\nPATROL";
        text.LineHeight = 0.45f;
        text.Billboard = true;
        text.Color = new EngineColor(1f, 0.95f, 0.3f);

        GameObject sign = scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(-4, 2.5f, 6);
        var tex = new Texture(32, 32, "Checker");
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Squares are 8 pixels wide, four to a side: pixel (7, 0) sums to 0 and is blue,
                // (8, 0) sums to 1 and is near white.
                tex.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color32(20, 60, 160) : new Color32(240, 240, 240));
            }
        }

        tex.Apply();
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Texture = tex;
        sprite.Size = new Vector2(2, 2);
        sprite.Billboard = true;

        GameObject camObj = scene.CreateObject("Main Camera");
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 3000f;
        // The car was never moved from the origin, so orbiting zero keeps it in the middle of the
        // view.
        camObj.AddComponent<ShowcaseOrbit>().Target = Vector3.Zero;
        // Sits on the camera object, so the distance to the siren is measured from the orbiting
        // view.
        camObj.AddComponent<AudioListener>();
        // Comes last, when all objects exist and their components have their properties set.
        scene.FlushPending();
        return scene;
    }

    /// <summary>
    /// Makes two seconds of sound, one at 660 Hz and one at 880 Hz, at half amplitude. The phase is
    /// summed in cycles, so the wave does not jump when the pitch changes. The total is 660 + 880 =
    /// 1540 whole cycles, so the loop joins up as well.
    /// </summary>
    private static AudioClip TwoTone(int rate)
    {
        var samples = new float[rate * 2];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double hz = i < rate ? 660 : 880;
            phase += hz / rate;
            samples[i] = (float)(Math.Sin(phase * Math.Tau) * 0.5);
        }

        return new AudioClip("TwoTone", samples, rate);
    }

    /// <summary>
    /// Creates a top-level object without setting a position, so the mesh's vertices must already
    /// be in world coordinates.
    /// </summary>
    private static void Static(Scene scene, string name, Mesh mesh, Material mat)
    {
        GameObject go = scene.CreateObject(name);
        go.IsStatic = true;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }

    /// <summary>
    /// Leaves the static mark unset and hangs the mesh under a parent, so vertices are relative to
    /// that parent and follow it when it moves.
    /// </summary>
    private static void Dynamic(GameObject parent, string name, Mesh mesh, Material mat)
    {
        GameObject go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }

    /// <summary>
    /// Returns the light so that Build can pass it to the flasher, which turns it on and off.
    /// </summary>
    private static Light Point(GameObject parent, string name, Vector3 at, EngineColor color)
    {
        GameObject go = parent.CreateChild(name, at);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = 2.5f;
        l.Range = 14f;
        return l;
    }
}
