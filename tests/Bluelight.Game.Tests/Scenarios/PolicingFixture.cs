using System.Numerics;
using Bluelight.Engine.Input;
using Bluelight.Engine.Storage;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;

namespace Bluelight.Game.Tests.Scenarios;

/// <summary>The real scene on a map with its traffic, and the steps of a patrol: scan, siren, park by a stopped car.</summary>
internal static class PolicingFixture
{
    public static ANPRManager Amg(GameHarness h) => h.Context.Policing!;

    public static IReadOnlyList<TrafficCar> Cars => TrafficSpawner.Instance!.Cars;

    /// <summary>On the map (the city by default) with the intro seen, in game.</summary>
    public static GameHarness OnMap(int seed, string mapButton = "StartGameMap1", bool introSeen = true, IPreferenceStore? store = null)
    {
        var h = new GameHarness(seed: seed, store: store, cityTraffic: true);
        h.Scene.Prefs.SetInt("personalisation_granted", 1);
        h.RunFrames(1);
        if (introSeen)
        {
            h.Scene.Prefs.SetInt(ANPRManager.IntroKey, 1);
        }

        EnterMapFromLevelSelect(h, mapButton);
        return h;
    }

    /// <summary>A driving car on a lane a little way from the player, not near a junction's first node.</summary>
    public static TrafficCar DrivingCar(GameHarness h, TrafficCar? awayFrom = null)
    {
        Assert.True(h.RunUntil(() => Pick() != null, 20f), "no traffic car is driving");
        return Pick()!;

        TrafficCar? Pick()
        {
            foreach (TrafficCar car in Cars)
            {
                if (awayFrom != null && Flat(awayFrom.Transform.Position, car.Transform.Position) < 80f)
                {
                    continue;
                }

                if (IsDriving(car))
                {
                    return car;
                }
            }

            return null;
        }
    }

    /// <summary>Driving free along a lane, away from its ends.</summary>
    public static bool IsDriving(TrafficCar car)
        => car.GameObject.ActiveInHierarchy && !car.IsAsleep && !car.isPulledOver && !car.isChasing && car.speed > 10f && car.currentNode > 0
            && car.atualWay is { Kind: WaypointPathKind.Lane } && car.currentNode < car.countWays - 2;

    /// <summary>Behind the car, scanner on, until its card lights up.</summary>
    public static void ScanFromBehind(GameHarness h, TrafficCar car)
    {
        if (!Amg(h).isANPR_On)
        {
            h.Press(KeyCode.E);
        }

        Assert.True(Amg(h).isANPR_On);
        PolicingTargets.PlaceNear(h.Session, car, 0f, -9f, 0f);
        TrafficCarPrefs prefs = car.GetComponent<TrafficCarPrefs>()!;
        Assert.True(h.RunUntil(() => prefs.IsCardShown, 3f), "card never lit up");
    }

    /// <summary>Siren on until the car has parked at the roadside with the arrest zone on it.</summary>
    public static void PullOver(GameHarness h, TrafficCar car)
    {
        if (!h.Context.Game.isSirenOn)
        {
            h.Press(KeyCode.Q);
        }

        // The patrol car keeps behind it until the siren's next request reaches it.
        for (int i = 0; i < 12 && !car.isPulledOver; i++)
        {
            PolicingTargets.PlaceNear(h.Session, car, 0f, -9f, 0f);
            h.RunUntil(() => car.isPulledOver, 0.5f);
        }

        Assert.True(car.isPulledOver, "the car never began to pull over");
        Assert.True(h.RunUntil(() => car.isParked && car.isPulloverMessageSent, 30f),
            "never parked; pre-parked " + car.isPreParked + ", at " + car.Transform.Position + ", " + car.speed + " km/h");
        Assert.True(Amg(h).ANPRArrestArea!.GameObject.ActiveSelf);
    }

    /// <summary>Alongside the parked car, at rest, until the stop dialog opens.</summary>
    public static void ParkAlongside(GameHarness h, TrafficCar car)
    {
        PolicingTargets.PlaceNear(h.Session, car, -3.2f, 0f, 0f);
        Assert.True(h.RunUntil(() => Amg(h).IsStopDialogOpen, 5f), "the stop dialog never opened");
    }

    public static float Flat(Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        d.Y = 0f;
        return d.Length();
    }
}
