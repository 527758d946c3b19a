using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Policing;

/// <summary>Puts the policing parts into the scene: the manager, its two zones, the scanner and rams on every police vehicle.</summary>
public static class PolicingSetup
{
    public const string ManagerName = "ANPRManager";
    public const string ArrestZoneName = "ANPRArrestArea";
    public const string ChaseEndZoneName = "TriggerArea_ChaseEnd";

    /// <summary>The arrest zone around a parked car: room to draw up alongside it.</summary>
    public static readonly Vector3 ArrestZoneSize = new(12f, 4f, 16f);

    /// <summary>The chase-end zone around the runner: the police car must be close up against it.</summary>
    public static readonly Vector3 ChaseEndZoneSize = new(9f, 4f, 12f);

    public const float ArrestZoneWait = 1.5f;
    public const float ChaseEndZoneWait = 2f;

    /// <summary>Creates the policing manager with its zones (call before the game manager is created).</summary>
    public static ANPRManager CreateManager(GameObject managers)
    {
        GameObject holder = managers.CreateChild(ManagerName);
        ANPRManager amg = holder.AddComponent<ANPRManager>();
        holder.AddComponent<PolicingKeys>().AMG = amg;
        amg.ANPRArrestArea = CreateZone(holder, ArrestZoneName, TriggerArea.AreaType.ANPRArrest, ArrestZoneSize, ArrestZoneWait);
        amg.TriggerArea_ChaseEnd = CreateZone(holder, ChaseEndZoneName, TriggerArea.AreaType.ChaseEnd, ChaseEndZoneSize, ChaseEndZoneWait);
        return amg;
    }

    /// <summary>Gives every police vehicle its scanner detector and the police side of the ram detector.</summary>
    public static void FitFleet(VehicleManager vehicles)
    {
        for (int i = 0; i < vehicles.Vehicles.Count; i++)
        {
            GameObject? container = vehicles.Vehicles[i].Container;
            if (container == null)
            {
                continue;
            }

            Transform? detector = container.Transform.Find(PoliceVehicleFactory.ANPRDetectorName);
            if (detector != null)
            {
                detector.GameObject.Layer = GameLayers.ScannerDetector;
                BoxCollider? volume = detector.GameObject.GetComponent<BoxCollider>();
                if (volume != null)
                {
                    volume.IsTrigger = true;
                    volume.Enabled = true;
                }

                detector.GameObject.AddComponent<ANPR_Detector>();
            }

            container.AddComponent<RamDetector>().typ = RamDetector.Type.PlayerCar;
        }
    }

    /// <summary>The policing parts of a city traffic car: its scanner card, its driver and the runner's side of the ram detector.</summary>
    public static TrafficCarPrefs FitTrafficCar(GameObject car)
    {
        EnsureCard(car);
        TrafficCarPrefs prefs = car.GetComponent<TrafficCarPrefs>() ?? car.AddComponent<TrafficCarPrefs>();
        if (car.GetComponent<RamDetector>() == null)
        {
            car.AddComponent<RamDetector>().typ = RamDetector.Type.TrafficCar;
        }

        return prefs;
    }

    /// <summary>The police message line: the panel around the text is what shows and hides.</summary>
    public static void WireMessageLine(ANPRManager amg, Text? line)
    {
        amg.TXT_ANPRMsg = line;
        amg.ANPRMsgPanel = line?.Transform.Parent?.GameObject;
    }

    /// <summary>
    /// A car model without a scanner card gets a plain one: the scanned volume over the car's body, the board
    /// above the roof with its text facing the camera.
    /// </summary>
    public static void EnsureCard(GameObject car)
    {
        for (int i = 0; i < car.Transform.ChildCount; i++)
        {
            if (car.Transform.GetChild(i).Name.Contains(TrafficCarPrefs.CardNameKey, StringComparison.Ordinal))
            {
                return;
            }
        }

        GameObject card = car.CreateChild("ANPR_Card");
        card.Layer = GameLayers.ScannerCards;
        var volume = card.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 1f, 0f);
        volume.Size = new Vector3(2f, 1.6f, 4.4f);
        GameObject board = card.CreateChild("Board", new Vector3(0f, 3.2f, 0f));
        var text = board.CreateChild(TrafficCarPrefs.CardTextName).AddComponent<Engine.Rendering.TextMesh>();
        text.Billboard = true;
        text.LineHeight = 0.32f;
        text.Bold = true;
        board.SetActive(false);
    }

    private static TriggerArea CreateZone(GameObject parent, string name, TriggerArea.AreaType type, Vector3 size, float wait)
    {
        GameObject zone = parent.CreateChild(name);
        zone.Layer = GameLayers.PoliceZones;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        TriggerArea area = zone.AddComponent<TriggerArea>();
        area.typ = type;
        area.triggerTime = wait;
        zone.SetActive(false);
        return area;
    }
}
