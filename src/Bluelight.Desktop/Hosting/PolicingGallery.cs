/*
 * Builds a ready-made scene for a given name, posing cars, screens and text with fixed sample
 * values instead of running the game's logic. Build creates the scene and its daylight, then picks
 * one branch; most branches lay out the street first and some then put a screen on a canvas above
 * it. The chase has its own street with a single car, and the faces are plain interface with
 * neither ground nor camera. The helpers share no state: each gets the scene, canvas object or
 * camera transform it works on from its caller.
 */
using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Cameras;
using Bluelight.Engine.UI;
using Bluelight.Game.World.Models;
using Bluelight.Game.World.Models.Portraits;
using Bluelight.Game.World.Screens;
using EngineColor = Bluelight.Engine.Rendering.Color;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// Still scenes of the policing look (--gallery NAME), filled with sample data so each piece can be looked at
/// without playing up to it: "cars" lines up every civilian body with a lit scanner card; "stop", "database" and
/// "chase" show those screens over the street ("-clean" for a driver without offences or record); "faces" shows the
/// drivers' portraits and mug shots.
/// </summary>
public static class PolicingGallery
{
    /// <summary>
    /// Each entry has a matching case in Build. A name added only here would make Build return
    /// null.
    /// </summary>
    public static readonly string[] Names = { "cars", "cars-near", "cars-far", "cars-rear", "cars-night", "stop", "stop-clean", "database", "database-clean", "chase", "faces" };

    /// <summary>
    /// Returns null for a name without a case; matching is exact and case-sensitive. The seed,
    /// store and platform go only to the scene, while poses and sample texts are fixed here.
    /// </summary>
    public static Scene? Build(string name, int seed, IPreferenceStore? store, IPlatformServices? platform)
    {
        var scene = new Scene(seed, store, platform);
        // The afternoon default for every branch; "cars-night" applies its own hour over it before
        // adding cars.
        RenderSettings.Of(scene).ApplyTimeOfDay(15.5f);
        switch (name)
        {
            case "cars":
                BuildCars(scene, new Vector3(-9f, 6.5f, -16f), new Vector3(4f, 0.8f, 6f));
                break;
            case "cars-near":
                BuildCars(scene, new Vector3(-3.5f, 2.4f, -7.5f), new Vector3(3f, 0.9f, 1f));
                break;
            case "cars-far":
                BuildCars(scene, new Vector3(2f, 3.5f, -48f), new Vector3(4f, 1.5f, 0f));
                break;
            case "cars-night":
                RenderSettings.Of(scene).ApplyTimeOfDay(21.5f);
                BuildCars(scene, new Vector3(-3.5f, 2.4f, -7.5f), new Vector3(3f, 0.9f, 1f));
                break;
            case "cars-rear":
                // Looks back towards lower z from behind the first rows, with the eye at z 24, so
                // the row at z 34 is behind the camera.
                BuildCars(scene, new Vector3(16f, 3.2f, 24f), new Vector3(6f, 0.9f, 10f));
                break;
            case "stop":
            case "stop-clean":
                BuildCars(scene, new Vector3(-3.5f, 2.4f, -7.5f), new Vector3(3f, 0.9f, 1f));
                // Both names share this branch, and the comparison turns the name into the flag:
                // "stop" gives an offender, "stop-clean" does not.
                Stop(Interface(scene), name == "stop");
                break;
            case "database":
            case "database-clean":
                BuildCars(scene, new Vector3(-3.5f, 2.4f, -7.5f), new Vector3(3f, 0.9f, 1f));
                Database(Interface(scene), name == "database");
                break;
            case "chase":
                BuildChase(scene);
                break;
            case "faces":
                Faces(Interface(scene));
                break;
            default:
                return null;
        }

        scene.FlushPending();
        return scene;
    }

    private static void BuildCars(Scene scene, Vector3 eye, Vector3 target)
    {
        Ground(scene);
        // The camera comes before the cars because the scanner card needs its transform.
        Transform cam = Camera(scene, eye, target);
        for (int i = 0; i < CivilianCarCatalog.Count; i++)
        {
            var kind = (CivilianCarKind)i;
            CivilianCarModel car = CivilianCarBuilder.Build(scene, null, kind, i, physical: true);
            // Four cars to a row: the remainder picks the column and the integer division the row,
            // so car 5 stands at x 4.2, z 14.
            float x = (i % 4) * 4.2f, z = (i / 4) * 14f;
            car.Transform.Position = new Vector3(x, 0f, z);
            car.Transform.Rotation = Rotation.Euler(0f, 200f, 0f);
            // Even cars brake and odd ones do not, which puts lit and unlit lamps side by side.
            // Car 5 is odd, so its hazards show without brake lights.
            car.Lights.SetBraking(i % 2 == 0);
            if (i == 5)
            {
                car.Lights.SetHazards(true);
            }

            // Only car 1 shows a card, and only if its model has one.
            if (i == 1 && car.Card != null)
            {
                ShowCard(car.Card, cam, "David Smith", insuranceValid: false, registrationValid: true, "<color=red>Speeding: 72mph</color>");
            }
        }

        // A row of the cheap lane-traffic versions behind.
        for (int i = 0; i < CivilianCarCatalog.Count; i++)
        {
            CivilianCarModel car = CivilianCarBuilder.Build(scene, null, (CivilianCarKind)i, i + 3, physical: false);
            car.Transform.Position = new Vector3(-8f + (i * 4.2f), 0f, 34f);
        }
    }

    private static GameObject Interface(Scene scene)
    {
        GameObject ui = scene.CreateObject("Interface");
        ui.AddComponent<Canvas>();
        return ui;
    }

    /// <summary>
    /// Without an offender the offence text is empty and the first two action buttons are hidden;
    /// the driver's details stay the same.
    /// </summary>
    private static void Stop(GameObject ui, bool offender)
    {
        StopDialogView v = StopDialogScreen.Build(ui);
        DriverPortraitSet set = DriverPortraitSet.Men;
        v.Portrait.Texture = set.Portraits[3];
        v.Details.Value = "SURNAME: Smith\nNAME: David\nAGE: 27\nGENDER: Male\nCLASS: B\nID#: 4839201-55";
        v.Offences.Value = offender ? "<color=red>Invalid Insurance</color>\nSpeeding (72mph)" : string.Empty;
        v.Speech.Value = "Evening, officer. I'm in a bit of a hurry.";
        v.ActionButtons[0].SetActive(offender);
        v.ActionButtons[1].SetActive(offender);
        v.Root.SetActive(true);
    }

    private static void Database(GameObject ui, bool record)
    {
        StopDialogView stop = StopDialogScreen.Build(ui);
        // The database is built under the stop dialog's root, so that root has to be active too
        // for it to show. The dialog's own menu is hidden to leave only the database visible.
        PoliceDatabaseView v = PoliceDatabaseScreen.Build(stop.Root);
        stop.MenuHolder.SetActive(false);
        DriverPortraitSet set = DriverPortraitSet.Women;
        v.Stats1.Value = "SURNAME: Walker\nNAME: Emma\nGENDER: Female\nAGE: 31";
        v.Stats2.Value = "HEIGHT: 5ft 6\nWEIGHT: 61.4 kg\nCOUNTRY: Ireland\nRESTRICTION: NONE";
        v.Status.Value = "INSURANCE: <color=lime><color=red>Invalid Insurance</color></color>\nREGISTRATION: <color=lime>Valid Registration</color>";
        if (record)
        {
            // Offences and dates are two separate texts matched by line, ten lines each. Adding or
            // removing an offence needs the same change in the dates, or the rows drift apart.
            v.CrimesData.Value = "Vandalism\nPossession of Stolen Property\nResisting an Officer\nHit and Run\nCriminal Trespass\nUnauthorized Vehicle Use"
                + "\nDisorderly Conduct\nTheft/Larceny\nInvalid Insurance\nSpeeding (72mph)";
            v.CrimesDate.Value = "3/14/2012\n8/2/2013\n11/27/2015\n1/9/2016\n6/21/2017\n2/3/2018\n9/12/2019\n4/5/2020\n12/25/2026\n12/25/2026";
            v.MugShot.Texture = set.MugShots[5];
            v.PrisonerId.Value = "3-0-9-4-1";
        }

        // The mug shot holder and the no-image notice are opposites, so exactly one of them is
        // switched on.
        v.ImageHolder.SetActive(record);
        v.NoImage.SetActive(!record);
        stop.Root.SetActive(true);
        v.Root.SetActive(true);
    }

    private static void BuildChase(Scene scene)
    {
        Ground(scene);
        Camera(scene, new Vector3(1.2f, 2.6f, -9f), new Vector3(0f, 1.6f, 14f));
        CivilianCarModel runner = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Coupe, 0, physical: true);
        runner.Transform.Position = new Vector3(-2f, 0f, 16f);
        runner.Transform.Rotation = Rotation.Euler(0f, -12f, 0f);
        runner.Lights.SetBraking(true);
        GameObject marker = ChaseMarkerBuilder.Build(runner.GameObject);
        marker.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        marker.SetActive(true);
        ChaseDisplayView v = ChaseDisplay.Build(Interface(scene));
        // Timer, distance and health are sample values, not measured from the car's position; 96
        // of 150 fills the health to 64%.
        v.Timer.Value = "142.6";
        v.Distance.Value = "38m";
        v.Health.MaxValue = 150f;
        v.Health.Value = 96f;
        // The angle is converted from degrees to radians; 345 degrees is the same turn as -15.
        v.Arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 345f * (MathF.PI / 180f));
        v.Root.SetActive(true);
    }

    private static void Faces(GameObject ui)
    {
        UiKit.Shade(ui, "Back", new EngineColor(0.05f, 0.07f, 0.12f, 1f));
        for (int g = 0; g < 2; g++)
        {
            DriverPortraitSet set = g == 0 ? DriverPortraitSet.Men : DriverPortraitSet.Women;
            for (int i = 0; i < 8; i++)
            {
                // Each column is 154 wide, leaving 26 between the 128-wide pictures; the eighth
                // ends at 24 + 7 * 154 + 128 = 1230. Both picture arrays must hold at least eight
                // entries.
                Widget w = UiKit.Box(ui, "Face", new Vector2(0f, 1f), new Vector2(24f + (i * 154f), -20f - (g * 350f)), new Vector2(128f, 128f), new Vector2(0f, 1f));
                w.GameObject.AddComponent<Image>().Texture = set.Portraits[i];
                // The mug shot starts 8 below the portrait, which ends at -148. It ends at -316,
                // clear of the second set, which starts at -370.
                Widget m = UiKit.Box(ui, "Mug", new Vector2(0f, 1f), new Vector2(24f + (i * 154f), -156f - (g * 350f)), new Vector2(128f, 160f), new Vector2(0f, 1f));
                m.GameObject.AddComponent<Image>().Texture = set.MugShots[i];
            }
        }
    }

    /// <summary>
    /// The board must carry both FaceToCam and ScannerBoardScale, or the lookup here throws. Both
    /// get the camera before the board is activated. The speed line is inserted as given, so the
    /// caller supplies its colour tags.
    /// </summary>
    private static void ShowCard(ScannerCardView card, Transform cam, string name, bool insuranceValid, bool registrationValid, string speedLine)
    {
        card.Board.GetComponent<FaceToCam>()!.Cam = cam;
        card.Board.GetComponent<ScannerBoardScale>()!.Cam = cam;
        string ins = insuranceValid ? "<color=yellow>Valid Insurance</color>" : "<color=red><color=red>Invalid Insurance</color></color>";
        string reg = registrationValid ? "<color=yellow>Valid Registration</color>" : "<color=red><color=red>Invalid Registration</color></color>";
        card.Info.Text = "<color=white>" + name + "</color>\n" + ins + "\n" + reg + "\n" + speedLine;
        card.Board.SetActive(true);
    }

    private static void Ground(Scene scene)
    {
        var b = new MeshBuilder();
        b.AddGroundGrid(Vector3.Zero, 400f, 400f, 40, 40, new Color32(64, 66, 70), new Color32(60, 62, 66));
        for (int i = -3; i <= 6; i++)
        {
            // Stripes fall halfway between the car columns, which are 4.2 apart: index 0 gives x
            // 2.1, between cars at 0 and 4.2. The small height keeps their tops off the ground
            // plane, where the surfaces would flicker.
            b.AddBox(new Vector3((i * 4.2f) + 2.1f, 0.01f, 10f), new Vector3(0.12f, 0.02f, 60f), new Color32(220, 220, 210));
        }

        GameObject go = scene.CreateObject("Ground");
        go.IsStatic = true;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Ground");
        r.Material = new Material("Ground");
    }

    private static Transform Camera(Scene scene, Vector3 at, Vector3 lookAt)
    {
        GameObject camObj = scene.CreateObject("Main Camera");
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1000f;
        camObj.Transform.Position = at;
        // Aiming depends on where the camera stands, so the position is set first.
        camObj.Transform.LookAt(lookAt);
        return camObj.Transform;
    }
}
