/*
 * Gathers the state of a running session into one indented JSON object. ToJson and WriteFile both
 * lead to Write, which sets the order of the fields and calls a helper for each larger section,
 * here or in the other dump classes; WriteFile adds the folder, the file and the handling of
 * errors. The helpers share the writer, so each must close the objects and arrays it opens.
 * Several managers may be missing, and their sections are then empty or hold default values.
 * Positions and similar measurements are rounded and prefs are sorted, so that two dumps can be
 * compared as text.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Engine.Storage;
using Bluelight.Game.Cameras;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface;
using Bluelight.Game.Services;
using Bluelight.Game.Sound;
using Bluelight.Game.Vehicles;
using Bluelight.Game.World;
using Bluelight.Game.World.Maps;

namespace Bluelight.Game.Diagnostics;

/// <summary>
/// The JSON picture of the game's state that scripts and tests compare. Every field is written here,
/// by hand, so the dump grows in one place as the game does.
/// </summary>
public static class StateDump
{
    public const int LogLines = 50;

    /// <summary>
    /// Stands in the prefs section for the id itself, so dumps of two installations agree in this
    /// field.
    /// </summary>
    public const string InstallationIdShown = "(installation id)";

    public static string ToJson(GameSession session, IReadOnlyList<string>? scriptErrors = null)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes when it is disposed, so this block has to end
        // before the stream is read; otherwise the end of the JSON would be missing.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(writer, session, scriptErrors);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to a file; a failure is logged and the run goes on.</summary>
    public static bool WriteFile(string path, GameSession session, IReadOnlyList<string>? scriptErrors = null)
    {
        try
        {
            // GetFullPath comes first, because a bare file name has no folder part. The result is
            // null for a root such as "/", and then there is nothing to create.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The text is built in full before the file is opened, so a failure while building
            // leaves an existing file as it was. Utf8JsonWriter throws ArgumentException for NaN
            // and infinity, so such a number in the state is caught below and reported as a failed
            // dump. An exception of a type not listed there goes on to the caller.
            File.WriteAllText(path, ToJson(session, scriptErrors));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            session.Scene.Log.LogError("State dump could not be written: " + e.Message);
            return false;
        }
    }

    public static void Write(Utf8JsonWriter w, GameSession session, IReadOnlyList<string>? scriptErrors)
    {
        Scene scene = session.Scene;
        GameContext ctx = session.Context;
        GameManager gm = ctx.Game;

        w.WriteStartObject();
        w.WriteNumber("frame", scene.Time.FrameCount);
        w.WriteNumber("time", Round(scene.Time.TimeD));
        w.WriteNumber("unscaledTime", Round(scene.Time.UnscaledTimeD));
        w.WriteNumber("timeScale", scene.Time.TimeScale);
        WriteScreens(w, ctx.Screens);
        w.WriteBoolean("isOnLoading", ctx.Screens.isOnLoading);
        w.WriteBoolean("paused", gm.IsPaused);
        w.WriteBoolean("muted", gm.IsMuted);
        w.WriteNumber("masterVolumeDb", gm.MasterVolumeDb);
        w.WriteBoolean("backscreenOpen", gm.IsBackscreenOpen);
        w.WriteNumber("map", gm.ActiveMapID);
        w.WriteString("controlMethod", gm.SelectedControlMethod.ToString());
        w.WriteBoolean("rightHanded", gm.IsRightHandedMode);
        w.WriteBoolean("controllerActive", ctx.ControllerActive());
        WriteBanner(w, ctx.Banner);
        WritePoliceMessage(w, session);
        PolicingDump.Write(w, session);
        ShiftDump.Write(w, scene);
        MinimapDump.Write(w, scene.FindObjectOfType<Interface.Minimap.MinimapController>(true));
        WritePopup(w, ctx.Popup);
        RatingDump.Write(w, scene);
        MenuNavDump.Write(w, scene);
        WriteClickLock(w, ctx.ClickLock);
        WriteToast(w, ctx);
        WritePrefs(w, scene.Prefs);
        WriteMusic(w, ctx);
        WriteVehicle(w);
        BikeDump.Write(w);
        WriteCamera(w);
        WriteDistance(w);
        TrafficDump.Write(w);
        // Without a tier manager the dump gives Tier3. The number is the enum's own value, which
        // need not match the digit in its name.
        w.WriteNumber("tier", (int)(DeviceTierManager.Instance?.tier ?? DeviceTierManager.Tier.Tier3));
        // Rate of this single frame, not an average: a step of 0.03125 seconds gives 32. A step of
        // zero gives 0, since dividing by it would give infinity, which the writer refuses.
        w.WriteNumber("fps", scene.Time.UnscaledDeltaTime > 0f ? Round(1.0 / scene.Time.UnscaledDeltaTime) : 0);
        WriteMapInfo(w, gm);
        SkyDump.Write(w, scene);
        Traffic.Lanes.LaneTrafficDump.Write(w, Traffic.Lanes.TrafficLaneManager.Instance);
        WriteStrings(w, "log", scene.Log.Recent(LogLines));
        // The array is written even when no list was given, so readers find the key in either
        // case.
        WriteStrings(w, "scriptErrors", scriptErrors ?? Array.Empty<string>());
        w.WriteEndObject();
    }

    /// <summary>
    /// Leaves the object empty when there is no manager or no active vehicle. A vehicle without a
    /// container transform still gets its position and angles, as zeros.
    /// </summary>
    private static void WriteVehicle(Utf8JsonWriter w)
    {
        w.WriteStartObject("vehicle");
        VehicleManager? vm = VehicleManager.Instance;
        VehicleData? v = vm?.GetActiveVehicle();
        if (vm != null && v != null)
        {
            w.WriteNumber("id", vm.ActiveVehicleId);
            w.WriteString("name", v.BikeName);
            w.WriteString("kind", v.CarScript != null ? "car" : v.BikeScript != null ? "bike" : "none");
            Transform? t = v.Container?.Transform;
            WriteVector(w, "position", t?.Position ?? Vector3.Zero);
            WriteVector(w, "euler", t?.EulerAngles ?? Vector3.Zero);
            w.WriteNumber("speedMph", Round(vm.GetSpeed()));
            // A car gives its own speed. For anything else the manager's speed in miles per hour
            // is turned into metres per second: 22.3694 divided by 2.23694 is 10.
            w.WriteNumber("forwardSpeed", Round(v.CarScript?.GetSpeed() ?? vm.GetSpeed() / 2.23694f));
            w.WriteString("siren", v.ActiveSirenType.ToString());
            w.WriteBoolean("sirenLightsOn", v.Siren?.SirenActive ?? false);
            // Water and ground contact are read from the car script alone, so for a bike without
            // one both are false whatever it touches.
            w.WriteBoolean("inWater", v.CarScript?.SelfWaterCollisionHandler?.IsTouchingWater ?? false);
            w.WriteBoolean("grounded", v.CarScript?.SelfVehicleController?.IsGrounded ?? false);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The manager can be there without a main camera; mode and angle are then still real, while
    /// position, angles, field of view and near plane are zeros.
    /// </summary>
    private static void WriteCamera(Utf8JsonWriter w)
    {
        w.WriteStartObject("camera");
        CameraManager? cm = CameraManager.Instance;
        if (cm != null)
        {
            w.WriteString("mode", cm.CurrentCameraMode.ToString());
            w.WriteNumber("angle", cm.CameraAngle);
            w.WriteString("angleName", CameraManager.AngleName(cm.CameraAngle));
            Transform? t = cm.MainCamera?.Transform;
            WriteVector(w, "position", t?.Position ?? Vector3.Zero);
            WriteVector(w, "euler", t?.EulerAngles ?? Vector3.Zero);
            w.WriteNumber("fov", Round(cm.MainCamera?.FieldOfView ?? 0f));
            w.WriteNumber("near", Round(cm.MainCamera?.NearClipPlane ?? 0f));
        }

        w.WriteEndObject();
    }

    private static void WriteDistance(Utf8JsonWriter w)
    {
        w.WriteStartObject("distance");
        VehicleManager? vm = VehicleManager.Instance;
        w.WriteNumber("total", Round(vm?.TotalDriveDistance ?? 0f));
        w.WriteNumber("session", Round(vm?.TotalDriveDistanceSession ?? 0f));
        w.WriteEndObject();
    }

    private static void WriteMapInfo(Utf8JsonWriter w, GameManager gm)
    {
        // A negative id is looked up as 0, so with ActiveMapID at -1 the "map" field says -1 while
        // this section describes the layout for id 0.
        MapLayout map = MapCatalog.Get(Math.Max(0, gm.ActiveMapID));
        w.WriteStartObject("mapInfo");
        w.WriteNumber("id", map.Id);
        w.WriteNumber("size", map.Size);
        w.WriteBoolean("wraps", map.Wraps);
        WriteVector(w, "spawn", map.SpawnPosition);
        w.WriteStartArray("landmarks");
        foreach (Landmark l in map.Landmarks)
        {
            w.WriteStartObject();
            w.WriteString("kind", l.Kind);
            WriteVector(w, "position", l.Position);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// An array of x, y and z in that order, each rounded: 1.23456789 becomes 1.234568.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// The history follows the order of ActiveScreens, while the visible list asks about each value
    /// of the enum in turn and so follows the enum's order. The two need not hold the same screens.
    /// </summary>
    private static void WriteScreens(Utf8JsonWriter w, ScreenManager screens)
    {
        w.WriteStartObject("screens");
        w.WriteString("current", screens.CurrentScreenName);
        w.WriteStartArray("history");
        for (int i = 0; i < screens.ActiveScreens.Count; i++)
        {
            w.WriteStringValue(screens.ActiveScreens[i].ToString());
        }

        w.WriteEndArray();
        w.WriteStartArray("visible");
        foreach (ScreenManager.ScreenType type in Enum.GetValues<ScreenManager.ScreenType>())
        {
            if (screens.IsScreenActive(type))
            {
                w.WriteStringValue(type.ToString());
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteBanner(Utf8JsonWriter w, IngameMessageManager? banner)
    {
        w.WriteStartObject("banner");
        w.WriteBoolean("visible", banner != null && banner.IsMessageVisible);
        // The text is written even while the banner is hidden, unlike the popup, toast and click
        // lock below.
        w.WriteString("text", banner?.MessageText ?? string.Empty);
        w.WriteEndObject();
    }

    private static void WritePoliceMessage(Utf8JsonWriter w, GameSession session)
    {
        GameContext ctx = session.Context;
        // The police message line is written by the scanner; until it exists the line stays empty.
        Engine.UI.Text? line = ctx.PoliceMessage;
        bool shown = line != null && line.GameObject.ActiveInHierarchy && line.Value.Length > 0;
        w.WriteStartObject("policeMessage");
        w.WriteBoolean("visible", shown);
        w.WriteString("text", line?.Value ?? string.Empty);
        // Goes inside the policeMessage object, so it has to stay ahead of the closing call.
        PolicingDump.WriteMessageQueue(w, session);
        w.WriteEndObject();
    }

    private static void WritePopup(Utf8JsonWriter w, MessagePopupManager? popup)
    {
        bool shown = popup != null && popup.IsShown;
        w.WriteStartObject("popup");
        w.WriteBoolean("visible", shown);
        w.WriteString("title", shown ? popup!.Title : string.Empty);
        w.WriteString("body", shown ? popup!.Body : string.Empty);
        w.WriteStartArray("buttons");
        if (shown)
        {
            // A question lists yes before no, any other popup has one caption, and a hidden one
            // leaves the array empty.
            if (popup!.IsQuestion)
            {
                w.WriteStringValue(popup.YesCaption);
                w.WriteStringValue(popup.NoCaption);
            }
            else
            {
                w.WriteStringValue(popup.OkCaption);
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteClickLock(Utf8JsonWriter w, ClickLockManager? lockManager)
    {
        w.WriteStartObject("clickLock");
        w.WriteBoolean("visible", lockManager != null && lockManager.isVisible);
        w.WriteString("text", lockManager != null && lockManager.isVisible ? lockManager.CenterText : string.Empty);
        w.WriteEndObject();
    }

    private static void WriteToast(Utf8JsonWriter w, GameContext ctx)
    {
        ToastPresenter? toast = ctx.Toast;
        bool shown = toast != null && toast.IsVisible;
        w.WriteStartObject("toast");
        w.WriteBoolean("visible", shown);
        w.WriteString("text", shown ? toast!.Text : string.Empty);
        w.WriteEndObject();
    }

    private static void WritePrefs(Utf8JsonWriter w, PlayerPrefs prefs)
    {
        w.WriteStartObject("prefs");
        var keys = new List<string>(prefs.All.Keys);
        // Ordinal order does not depend on the culture or on the order in which keys were stored;
        // it puts "Zoom" before "angle", as capitals come first.
        keys.Sort(StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            PrefValue v = prefs.All[keys[i]];
            // Checked before the kind, so the value is skipped whatever type it was stored as.
            if (keys[i] == ServicesManager.UserIdKey)
            {
                // Random per installation: a dump says that it is there, not what it is.
                w.WriteString(keys[i], InstallationIdShown);
                continue;
            }

            switch (v.Kind)
            {
                case PrefKind.Int:
                    w.WriteNumber(keys[i], v.Int);
                    break;
                case PrefKind.Float:
                    w.WriteNumber(keys[i], v.Float);
                    break;
                default:
                    w.WriteString(keys[i], v.Text ?? string.Empty);
                    break;
            }
        }

        w.WriteEndObject();
    }

    private static void WriteMusic(Utf8JsonWriter w, GameContext ctx)
    {
        SoundManager? sound = ctx.Sound;
        w.WriteStartObject("music");
        w.WriteBoolean("playing", sound != null && sound.IsPlaying(SoundManager.SoundList.MenuMusic));
        // The volume is read whether or not the music plays; 0 also stands for no sound manager.
        w.WriteNumber("volume", sound?.GetVolume(SoundManager.SoundList.MenuMusic) ?? 0f);
        w.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, IReadOnlyList<string> values)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < values.Count; i++)
        {
            w.WriteStringValue(values[i]);
        }

        w.WriteEndArray();
    }

    // Six decimals keep the dump readable and identical between runs of the same script.
    private static double Round(double v) => Math.Round(v, 6);
}
