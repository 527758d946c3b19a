/*
 * Supplies the body of WriteCarExtras, handing each car on to PolicingDump.
 */
using System.Text.Json;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Diagnostics;

public static partial class TrafficDump
{
    static partial void WriteCarExtras(Utf8JsonWriter w, TrafficCar car) => PolicingDump.WriteCar(w, car);
}
