/*
 * Plays a seeded random session through GameHarness until a set amount of game time has passed.
 * Play runs episodes; each goes from the menu into a map, repeats Act for a while and returns to
 * the menu, where the scene's size is counted. Frames and Click move the frame count and
 * SoakChecks on together, and the frame count is the clock for episode lengths and the whole run.
 * SoakChecks collects the faults, which decide the exit code.
 */
using System.Globalization;
using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow.Garage;
using Bluelight.Game.Policing;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Models;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Bench;

/// <summary>
/// Plays the real scene headless for a long while with random but plausible input — every vehicle on both
/// maps, sirens, scanner, stops, chases, rams, water, pauses, respawns, the garage, controllers coming and
/// going — and checks every frame that nothing broke. One summary line; a non-zero exit on any fault.
/// </summary>
public sealed class SoakBot
{
    private const float Dt = 1f / 60f;


    private static readonly KeyCode[] DriveKeys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.N, KeyCode.LeftShift, KeyCode.LeftControl];
    private static readonly string[] DialogButtons = ["ANPR_Arrest", "ANPR_GiveTicket", "ANPR_FreetoLeave", "ANPR_OpenPoliceDatabase", "ANPR_ClosePoliceDatabase"];

    private readonly Random _random;
    private readonly GameHarness _h;
    private readonly SoakChecks _checks;
    private readonly float _minutes;
    /// <summary>
    /// Serves as the game clock, times Dt, so anything that advances the harness by frames should
    /// add to it and call the checks as well.
    /// </summary>
    private long _frames;

    /// <summary>
    /// One seed feeds both the bot's choices and the harness. Adding, removing or reordering a draw
    /// from _random changes everything a given seed plays after it.
    /// </summary>
    private SoakBot(float minutes, int seed, bool logMemory)
    {
        _minutes = minutes;
        _random = new Random(seed);
        _h = new GameHarness(seed: seed, fixedDeltaTime: Dt, cityTraffic: true, laneTraffic: true);
        _h.Scene.Prefs.SetInt("personalisation_granted", 1);
        _checks = new SoakChecks(_h) { LogMemory = logMemory };
    }

    public static int Run(string[] args)
    {
        float minutes = 10f;
        int seed = 1;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--soak" && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float m))
            {
                minutes = Math.Max(0.5f, m);
            }
            else if (args[i] == "--seed" && int.TryParse(args[i + 1], out int s))
            {
                seed = s;
            }
        }

        var bot = new SoakBot(minutes, seed, args.Contains("--memory-log"));
        return bot.Play();
    }

    /// <summary>
    /// 3600 frames make one minute, however long they take in real time.
    /// </summary>
    private double GameMinutes => _frames * Dt / 60.0;

    private int Play()
    {
        Frames(2);
        int episode = 0;
        // A run that ends before its second episode is never marked warm, so the size counts and
        // the memory slope stay at 0 and cannot raise a fault.
        while (GameMinutes < _minutes)
        {
            Episode(episode++);

            // Both maps have been built after two episodes: only then can the counts be compared.
            if (episode == 2)
            {
                // The garage makes each display model the first time it shows it: a one-off, not growth.
                GarageShowroom? showroom = GarageOperations.Instance?.Showroom;
                for (int id = 0; id < PoliceVehicleCatalog.Count; id++)
                {
                    showroom?.Model(id);
                }

                _checks.MarkWarm();
            }
        }

        // Summary must come before Faults is read: it works out the memory slope that Faults
        // compares with its limit.
        Console.WriteLine(_checks.Summary(GameMinutes, _frames));
        _h.Dispose();
        return _checks.Faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// One round from menu to menu. The vehicle number matters only on the garage route, which
    /// about one in four episodes takes from the third on: half of them land on map 0, and half of
    /// those go this way.
    /// </summary>
    private void Episode(int index)
    {
        // The first two visit both maps; after that anything goes.
        int map = index < 2 ? index : _random.Next(2);
        int vehicle = 1 + _random.Next(6);
        bool viaGarage = index >= 2 && map == 0 && _random.NextDouble() < 0.5;
        if (viaGarage)
        {
            Click("GARAGE");
            Frames(20);
            if (vehicle != 1)
            {
                Click("GarageVehicleSelect_" + vehicle);
            }

            Frames(10);
            Click("GaragePlay");
        }
        else
        {
            Click("PLAY");
            Click(map == 0 ? "StartGameMap1" : "StartGameMap2");
        }

        // Waits up to eight seconds for play to begin, then carries on either way.
        RunUntil(() => _h.Context.Screens.IsIngame(), 8f);
        // Between 30 and 120 seconds of game time; the loop also stops when the whole run's time
        // is up.
        float length = 30f + ((float)_random.NextDouble() * 90f);
        double end = (_frames * Dt) + length;
        while (_frames * Dt < end && GameMinutes < _minutes)
        {
            Act();
        }

        // Act leaves driving keys held from one call to the next, so they are let go before the
        // menu.
        _h.Input.ReleaseAllKeys();
        ToMainMenu();
        Frames(30);
        _checks.CountAtMenu(map);
    }

    // One thing a player might do, then a moment of driving.
    private void Act()
    {
        // One draw picks the action, and each branch's share is the gap between its limit and the
        // one before: 0.63 to 0.68 is 5 percent. From 0.78 up nothing new is done and the car just
        // goes on as it was. An open stop dialog takes precedence over the draw.
        double r = _random.NextDouble();
        if (Stop() is ANPRManager amg && amg.IsStopDialogOpen)
        {
            Click(DialogButtons[_random.Next(DialogButtons.Length)]);
        }
        else if (r < 0.45)
        {
            KeyCode key = DriveKeys[_random.Next(DriveKeys.Length)];
            // Toggles the key, so it stays down across later actions until drawn again, and
            // several can be held at once.
            if (_h.Input.IsKeyDown(key))
            {
                _h.Release(key);
            }
            else
            {
                _h.Hold(key);
            }
        }
        else if (r < 0.55)
        {
            _h.Press(KeyCode.Q);
        }
        else if (r < 0.6)
        {
            _h.Press(KeyCode.E);
        }
        else if (r < 0.63)
        {
            _h.Press(KeyCode.V);
        }
        else if (r < 0.68)
        {
            // Up to a suspect, as a player parks beside a stopped car or rams a runner.
            string target = _random.NextDouble() < 0.5 ? "stopped" : _random.NextDouble() < 0.5 ? "runner" : "nearest";
            // Exactly one offset is non-zero: either -3.5 and 0, or 0 and -8.
            float dx = _random.NextDouble() < 0.5 ? -3.5f : 0f;
            float dz = dx == 0f ? -8f : 0f;
            PlayScript("0 place_near " + target + " " + Num(dx) + " " + Num(dz) + " 0");
        }
        else if (r < 0.7)
        {
            PlayScript("0 driver nearest " + (_random.NextDouble() < 0.5 ? "runner" : "offender"));
        }
        else if (r < 0.72)
        {
            Teleport();
        }
        else if (r < 0.74)
        {
            _h.Press(KeyCode.Escape);
            // Stays paused for 30 to 89 frames, then respawns three times in ten or closes the
            // menu with a second Escape.
            Frames(30 + _random.Next(60));
            if (_random.NextDouble() < 0.3)
            {
                Click("RESPAWN");
            }
            else
            {
                _h.Press(KeyCode.Escape);
            }
        }
        else if (r < 0.75)
        {
            Click("RESET");
        }
        else if (r < 0.77)
        {
            // An empty name in the first slot counts as no controller, so the slot alternates
            // between connected and not.
            if (_h.Input.JoystickNames.Count > 0 && _h.Input.JoystickNames[0].Length > 0)
            {
                _h.Input.DisconnectController(0);
            }
            else
            {
                _h.Input.ConnectController(0, "Xbox Wireless Controller");
            }
        }
        else if (r < 0.78)
        {
            _h.Press(KeyCode.H);
            Frames(20);
            _h.Press(KeyCode.Escape);
        }

        // 20 to 179 frames, a third of a second to about three seconds, for the action to play out
        // under the checks.
        Frames(20 + _random.Next(160));
    }

    // Somewhere a player ends up sooner or later: a ramp, the water, a bridge, the far edge of the city.
    private void Teleport()
    {
        MapLayout layout = MapCatalog.Get(Bluelight.Game.Flow.GameManager.Instance?.ActiveMapID ?? 0);
        // Without landmarks there is nothing to index, and the pick below would throw.
        if (layout.Landmarks.Count == 0)
        {
            return;
        }

        Landmark mark = layout.Landmarks[_random.Next(layout.Landmarks.Count)];
        VehiclePlacer.Place(_h.Scene, mark.Position.X, mark.Position.Z, (float)(_random.NextDouble() * 360.0));
    }

    /// <summary>
    /// Stops nothing: it returns the current ANPRManager, or null, which the type test in Act turns
    /// into no open dialog.
    /// </summary>
    private static ANPRManager? Stop() => ANPRManager.Instance;

    /// <summary>
    /// Tries at most four times, so a screen that will not close cannot hang the run. In play,
    /// Escape comes first to bring up the pause menu; if the button cannot be clicked, another
    /// Escape backs out of whatever is on top.
    /// </summary>
    private void ToMainMenu()
    {
        for (int i = 0; i < 4 && !_h.Context.Screens.IsScreenTopmost(Menu); i++)
        {
            if (_h.Context.Screens.IsIngame())
            {
                _h.Press(KeyCode.Escape);
                Frames(5);
            }

            if (!Click("MAIN MENU"))
            {
                _h.Press(KeyCode.Escape);
            }

            Frames(30);
        }
    }

    private void PlayScript(string text)
    {
        _h.Play(text);
        Frames(2);
    }

    /// <summary>
    /// Counts a click as two frames. Both checks run after the harness returns, so they see the
    /// same state.
    /// </summary>
    private bool Click(string name)
    {
        bool clicked = _h.Click(name);
        _frames += 2;
        _checks.AfterFrames(2);
        return clicked;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frames; 8 seconds
    /// allow about 480.
    /// </summary>
    private void RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++)
        {
            Frames(1);
        }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Steps singly, because a larger batch would hide a fault that comes and goes between
            // two checks.
            _h.RunFrames(1);
            _frames++;
            _checks.AfterFrame();
        }
    }

    /// <summary>
    /// Script numbers need a decimal point whatever the machine's culture, as in -3.5.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
