/*
 * Writes one JSON object describing the lane traffic into a writer the caller supplies, which must
 * already be inside an object because a named property is started. Write passes once over
 * CarObjects to fill the level counts and a list of distances, sorts that list, then emits the
 * totals and the closest vehicles. Position gives both the sort distance and the printed
 * coordinates, so the two follow the same rule.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>The lane traffic's part of the state dump: totals, detail levels, and the vehicles nearest the player.</summary>
public static class LaneTrafficDump
{
    public const int NearestCount = 10;

    public static void Write(Utf8JsonWriter w, TrafficLaneManager? m)
    {
        w.WriteStartObject("laneTraffic");
        if (m == null)
        {
            // With no manager the key is still written, as an empty object, and closing it keeps
            // the JSON balanced.
            w.WriteEndObject();
            return;
        }

        var perLevel = new int[5];
        int onRoad = 0;
        var order = new List<(float Distance, CarData Car)>(m.CarObjects.Count);
        WorldWrap wrap = WorldWrap.Of(m.Scene);
        foreach (CarData car in m.CarObjects)
        {
            AIVehicleLaneData? r = car.LaneRecord;
            // Slot 4 takes cars without a record and modes above 3, so mode 7 lands there. Only
            // slots 0 to 3 are written, so their sum can be less than carObjects.
            perLevel[Math.Clamp(r?.CalculationMode ?? 4, 0, 4)]++;
            onRoad += car.IsOnRoad ? 1 : 0;
            // Position and the loop over the nearest cars use the record and the lane without null
            // checks, so this test must stay.
            if (r != null && car.CurrentLane != null)
            {
                order.Add((wrap.Distance(m.CachedPlayerPosition, Position(m, car)), car));
            }
        }

        order.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        w.WriteNumber("map", m.CachedActiveMap);
        w.WriteNumber("total", m.TotalAIVehicles);
        w.WriteNumber("carObjects", m.CarObjects.Count);
        w.WriteStartArray("perLevel");
        for (int i = 0; i < 4; i++)
        {
            w.WriteNumberValue(perLevel[i]);
        }

        w.WriteEndArray();
        w.WriteNumber("onRoad", onRoad);
        w.WriteNumber("maxRaycasts", m.MaxRaycastsPerFrame);
        w.WriteNumber("peakRaycasts", m.PeakRaycastsPerFrame);
        w.WriteNumber("fixedDt", Math.Round(m.Scene.Time.FixedDeltaTime, 5));
        w.WriteNumber("maxDt", Math.Round(m.Scene.Time.MaximumDeltaTime, 5));
        w.WriteNumber("hornCount", m.HornCount);
        w.WriteStartArray("nearest");
        for (int i = 0; i < order.Count && i < NearestCount; i++)
        {
            CarData car = order[i].Car;
            AIVehicleLaneData r = car.LaneRecord!;
            Lane lane = car.CurrentLane!;
            w.WriteStartObject();
            w.WriteNumber("id", r.VehicleID);
            w.WriteNumber("road", lane.RoadID);
            // Gives -1 when there is no active map or the road's list does not hold the lane.
            w.WriteNumber("lane", m.ActiveMapTrafficData?.RoadData[lane.RoadID].Lanes.IndexOf(lane) ?? -1);
            w.WriteNumber("progress", Math.Round(r.VehicleProgress, 4));
            w.WriteNumber("speed", Math.Round(r.VehicleSpeed, 3));
            w.WriteNumber("level", r.CalculationMode);
            w.WriteBoolean("onRoad", car.IsOnRoad);
            w.WriteBoolean("hazard", car.CarHandler?.IsHazardLightsEnabled ?? false);
            w.WriteString("lastBlockage", r.LastBlockageReason.ToString());
            w.WriteNumber("distance", Math.Round(order[i].Distance, 2));
            Vector3 p = Position(m, car);
            w.WriteStartObject("position");
            w.WriteNumber("x", Math.Round(p.X, 2));
            w.WriteNumber("y", Math.Round(p.Y, 2));
            w.WriteNumber("z", Math.Round(p.Z, 2));
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    // Where the vehicle is in the player's copy of the world: its body when it is out and about, else its lane place.
    private static Vector3 Position(TrafficLaneManager m, CarData car)
    {
        AIVehicleLaneData r = car.LaneRecord!;
        // From level 3 up, an on-road car is placed by its progress: 0.5 asks the curve for its
        // halfway point.
        if (!car.IsOnRoad || r.CalculationMode < 3)
        {
            return m.NearPlayer(car.VehicleObj.Transform.Position);
        }

        return m.NearPlayer(car.CurrentLane!.Bezier.GetPosition(r.VehicleProgress, true));
    }
}
