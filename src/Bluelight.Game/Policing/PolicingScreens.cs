using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.World.Models;
using Bluelight.Game.World.Models.Portraits;
using Bluelight.Game.World.Screens;

namespace Bluelight.Game.Policing;

/// <summary>Builds the stop dialog, the police database, the chase display and the runner's marker, and hands them to the manager.</summary>
public static class PolicingScreens
{
    /// <summary>The dialog and the chase display lie over the in-game screen (and go with it while paused).</summary>
    public static void Build(ANPRManager amg, GameObject ingameScreen)
    {
        StopDialogView stop = StopDialogScreen.Build(ingameScreen);
        amg.ANPRArrestUI = stop.Root;
        amg.ANPRArrestMenuHolder = stop.MenuHolder;
        amg.ANPRArrest_DriverPortraitImage = stop.Portrait;
        amg.TXT_ANPRArrest_driverStats = stop.Details;
        amg.TXT_ANPRArrest_driverErrors = stop.Offences;
        amg.TXT_ANPRArrest_driverSpeech = stop.Speech;
        amg.ArrestActionButtons = stop.ActionButtons;

        PoliceDatabaseView db = PoliceDatabaseScreen.Build(stop.Root);
        amg.PoliceDB = db.Root;
        amg.PoliceDB_DriverImageHolder = db.ImageHolder;
        amg.PoliceDB_DriverImage = db.MugShot;
        amg.TXT_DriverPrisonerID = db.PrisonerId;
        amg.PoliceDB_NoDriverImage = db.NoImage;
        amg.TXT_PoliceDB_DriverStats1 = db.Stats1;
        amg.TXT_PoliceDB_DriverStats2 = db.Stats2;
        amg.TXT_PoliceDB_DriverErrors = db.Status;
        amg.TXT_PoliceDB_DriverCrimes_data = db.CrimesData;
        amg.TXT_PoliceDB_DriverCrimes_date = db.CrimesDate;

        // The database closes with the key that opened it.
        Text? closeKey = db.Close.Transform.Find("KeyHint/Key")?.GameObject.GetComponent<Text>();
        if (closeKey != null)
        {
            closeKey.Value = "D";
        }

        ChaseDisplayView chase = ChaseDisplay.Build(ingameScreen);
        amg.ChaseUI = chase.Root;
        amg.TXT_ChaseTimer = chase.Timer;
        amg.TXT_ChaseDistance = chase.Distance;
        amg.SLD_RunnerHP = chase.Health;
        amg.NavigationArrow = chase.Arrow;
        amg.RunnerIndicator = ChaseMarkerBuilder.Build(amg.GameObject);

        // The scanner button's two icons (the manager shows the animated one until the scanner is first used).
        Transform? scanner = ingameScreen.Transform.Find("ToggleANPR");
        if (scanner != null)
        {
            (amg.ANPR_AnimatedIcon, amg.ANPR_StaticIcon) = ScannerIcons.Build(scanner.GameObject);
        }

        GiveFaces(amg);
    }

    /// <summary>Hands the drivers' faces to the manager (portraits and mug shots, entry i the same person).</summary>
    public static void GiveFaces(ANPRManager amg)
    {
        amg.ANPR_DriverImages_men = Copy(DriverPortraitSet.Men.Portraits);
        amg.ANPR_DriverPrisonerImages_men = Copy(DriverPortraitSet.Men.MugShots);
        amg.ANPR_DriverImages_woman = Copy(DriverPortraitSet.Women.Portraits);
        amg.ANPR_DriverPrisonerImages_woman = Copy(DriverPortraitSet.Women.MugShots);
    }

    private static Texture?[] Copy(Texture[] from)
    {
        var to = new Texture?[from.Length];
        Array.Copy(from, to, from.Length);
        return to;
    }
}
