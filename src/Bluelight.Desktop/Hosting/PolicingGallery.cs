using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Platform;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Cameras;
using Bluelight.Game.World.Models;

namespace Bluelight.Desktop.Hosting;

/// <summary>
/// Still scenes of the policing look (--gallery NAME), filled with sample data so each piece can be looked at
/// without playing up to it: "cars" lines up every civilian body with a lit scanner card.
/// </summary>
public static class PolicingGallery
{
    public static readonly string[] Names = { "cars", "cars-near", "cars-rear" };

    public static Scene? Build(string name, int seed, IPreferenceStore? store, IPlatformServices? platform)
    {
        var scene = new Scene(seed, store, platform);
        RenderSettings.Of(scene).ApplyTimeOfDay(15.5f);
        switch (name)
        {
            case "cars":
                BuildCars(scene, new Vector3(-9f, 6.5f, -16f), new Vector3(4f, 0.8f, 6f));
                break;
            case "cars-near":
                BuildCars(scene, new Vector3(-3.5f, 2.4f, -7.5f), new Vector3(3f, 0.9f, 1f));
                break;
            case "cars-rear":
                BuildCars(scene, new Vector3(16f, 3.2f, 24f), new Vector3(6f, 0.9f, 10f));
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
        Transform cam = Camera(scene, eye, target);
        for (int i = 0; i < CivilianCarCatalog.Count; i++)
        {
            var kind = (CivilianCarKind)i;
            CivilianCarModel car = CivilianCarBuilder.Build(scene, null, kind, i, physical: true);
            float x = (i % 4) * 4.2f, z = (i / 4) * 14f;
            car.Transform.Position = new Vector3(x, 0f, z);
            car.Transform.Rotation = Rotation.Euler(0f, 200f, 0f);
            car.Lights.SetBraking(i % 2 == 0);
            if (i == 5)
            {
                car.Lights.SetHazards(true);
            }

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
        camObj.Transform.LookAt(lookAt);
        return camObj.Transform;
    }
}
