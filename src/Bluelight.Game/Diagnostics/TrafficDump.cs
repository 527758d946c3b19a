/*
 * Writes the spawned cars as JSON through a writer the caller owns. Write opens a named object, so
 * the caller must already be inside a JSON object; it then wraps each WriteCar call in an object
 * of its own. WriteCar emits bare properties and ends with the WriteCarExtras hook, whose fields
 * land in that same car object.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Diagnostics;

/// <summary>The dump's "traffic" object: every car placed on the map, in the spawner's order.</summary>
public static partial class TrafficDump
{
    public static void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("traffic");
        // Without a spawner the list is empty, so the dump still carries count 0 and an empty
        // array.
        IReadOnlyList<TrafficCar> cars = TrafficSpawner.Instance?.Cars ?? Array.Empty<TrafficCar>();
        w.WriteNumber("count", cars.Count);
        w.WriteStartArray("cars");
        for (int i = 0; i < cars.Count; i++)
        {
            w.WriteStartObject();
            WriteCar(w, i, cars[i]);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>One car's fields; the policing code adds its own through <see cref="WriteCarExtras"/>.</summary>
    public static void WriteCar(Utf8JsonWriter w, int index, TrafficCar car)
    {
        w.WriteNumber("index", index);
        w.WriteString("name", car.Name);
        w.WriteString("kind", car.Kind);
        w.WriteBoolean("active", car.GameObject.ActiveInHierarchy);
        Vector3 p = car.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        w.WriteNumber("heading", Round(car.Transform.EulerAngles.Y));
        w.WriteNumber("speedKmh", Round(car.speed));
        w.WriteBoolean("pulledOver", car.isPulledOver);
        w.WriteBoolean("parked", car.isParked);
        w.WriteBoolean("chasing", car.isChasing);
        w.WriteBoolean("wrecked", car.isCarWrecked);
        // A car with no path gets an empty string, which keeps the key present.
        w.WriteString("path", car.atualWay?.Name ?? string.Empty);
        w.WriteNumber("node", car.currentNode);
        WriteCarExtras(w, car);
    }

    static partial void WriteCarExtras(Utf8JsonWriter w, TrafficCar car);

    /// <summary>
    /// Keeps three decimals, so 12.34567 is written as 12.346.
    /// </summary>
    private static double Round(double v) => Math.Round(v, 3);
}
