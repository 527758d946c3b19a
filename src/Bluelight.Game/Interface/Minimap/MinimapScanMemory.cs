using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// Which traffic cars the scanner has read, and whether their card showed offences the last time it was up. A car
/// towed away comes back with another driver, whom nobody has scanned yet.
/// </summary>
public sealed class MinimapScanMemory
{
    private TrafficCar?[] _cars = Array.Empty<TrafficCar?>();
    private TrafficCarPrefs?[] _prefs = Array.Empty<TrafficCarPrefs?>();
    private TrafficDriverData?[] _seen = Array.Empty<TrafficDriverData?>();
    private bool[] _offending = Array.Empty<bool>();

    /// <summary>Looks at every car's card; call once a frame.</summary>
    public void Update(IReadOnlyList<TrafficCar> cars)
    {
        if (_cars.Length < cars.Count)
        {
            int n = Math.Max(cars.Count, 8);
            Array.Resize(ref _cars, n);
            Array.Resize(ref _prefs, n);
            Array.Resize(ref _seen, n);
            Array.Resize(ref _offending, n);
        }

        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            if (!ReferenceEquals(_cars[i], car))
            {
                _cars[i] = car;
                _prefs[i] = car.GetComponent<TrafficCarPrefs>();
                _seen[i] = null;
            }

            TrafficCarPrefs? prefs = _prefs[i];
            if (prefs == null)
            {
                continue;
            }

            if (prefs.IsCardShown)
            {
                _seen[i] = prefs.myDriverData;
                _offending[i] = prefs.myDriverData.HasOffence;
            }
            else if (!ReferenceEquals(_seen[i], prefs.myDriverData))
            {
                _seen[i] = null;
            }
        }
    }

    /// <summary>Scanned or offender for a car read by the scanner, none otherwise.</summary>
    public MinimapBlipKind KindOf(int index)
    {
        if ((uint)index >= (uint)_seen.Length || _seen[index] == null)
        {
            return MinimapBlipKind.None;
        }

        return _offending[index] ? MinimapBlipKind.Offender : MinimapBlipKind.Scanned;
    }

    /// <summary>Forgets every scan (a new level).</summary>
    public void Clear() => Array.Clear(_seen);
}
