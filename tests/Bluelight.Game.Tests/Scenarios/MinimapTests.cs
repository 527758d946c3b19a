/*
 * Checks the corner map and the full map: where blips and roads are drawn, which kind of blip a
 * car gets as policing goes on, and when either map opens, closes or hides. State is read in two
 * ways, from the live MinimapController and its layers and from the game's dump. Blips name cars
 * by their position in the shared car list, so Index links a TrafficCar to its blip. For the drawn
 * roads, Sample works out the colour at a point of the map from the triangles of the picture,
 * without rendering anything.
 */
using System.Numerics;
using System.Text.Json;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Diagnostics;
using Bluelight.Game.Flow;
using Bluelight.Game.Interface.Minimap;
using Bluelight.Game.Traffic;
using Bluelight.Game.World.Maps;
using static Bluelight.Game.Tests.Scenarios.DrivingFixture;
using static Bluelight.Game.Tests.Scenarios.PolicingFixture;

namespace Bluelight.Game.Tests.Scenarios;

public class MinimapTests
{
    private static MinimapController Map => MinimapController.Instance!;

    /// <summary>
    /// The parsed document is not disposed here, because the returned element still reads from it.
    /// </summary>
    private static JsonElement MapDump(GameHarness h) => JsonDocument.Parse(h.Dump()).RootElement.GetProperty("minimap");

    /// <summary>
    /// Counts come from the dump and so cover whichever map is showing; a kind missing from the
    /// dump throws instead of giving zero.
    /// </summary>
    private static int Blips(GameHarness h, string kind) => MapDump(h).GetProperty("blips").GetProperty(kind).GetInt32();

    [Fact]
    public void Near_the_city_seam_the_corner_map_shows_the_road_and_a_scanned_car_from_the_other_side_where_they_are()
    {
        using GameHarness h = OnMap(seed: 21);
        MapLayout city = MapCatalog.Get(0);

        // A straight east-west road that runs over the seam; the player drives on it towards the edge.
        RoadSegment road = city.Roads.Segments.First(s => s.Curve == RoadCurve.Straight && s.WrapOffset.X != 0f && s.WrapOffset.Z == 0f);
        // The sign of the wrap tells which edge the road runs over: +1 for the edge at positive x,
        // -1 for the other. Everything below is built from it, so the test works with either.
        float dir = MathF.Sign(road.WrapOffset.X);
        float edge = dir * city.HalfSize;
        float z = road.Start.Z;
        // Heading 90 faces +x and 270 faces -x. The player's right is then -z or +z, which is what
        // the next vector holds.
        float heading = dir > 0f ? 90f : 270f;
        var right = new Vector3(0f, 0f, -dir);

        TrafficCar car = DrivingCar(h);
        PolicingTargets.SetDriver(car, "offender");
        ScanFromBehind(h, car);

        // The car waits just past the edge, three metres to the player's right, 25 m ahead through the seam.
        Vector3 across = new Vector3(edge - (dir * city.Size) + (dir * 10f), 0f, z) + (right * 3f);
        Place(car, across, heading);
        // The player is 15 m short of the edge and the car 10 m past it, which makes 25 m. With a
        // size of 4496 that is x = 2233 against -2238, so a blip placed without wrapping would be
        // thousands of metres off.
        Assert.True(VehiclePlacer.Place(h.Scene, edge - (dir * 15f), z, heading));
        h.RunFrames(2);

        Assert.True(Map.IsCornerShown);
        MinimapLayer corner = Map.Corner!;
        // Canvas units for one metre on the corner map, used to turn the distances in metres into
        // expected positions.
        float k = corner.Radius / MinimapController.CornerRadiusMetres;
        (_, MinimapBlipKind kind, Vector2 at) = Enumerable.Range(0, corner.BlipsShown).Select(corner.BlipAt).Single(b => b.Car == Index(car));
        Assert.Equal(MinimapBlipKind.Offender, kind);
        // The map turns with the player: x is metres to the right and y metres ahead, whatever the
        // compass heading. The tolerance is 1.5 canvas units.
        Assert.InRange(at.X, (3f * k) - 1.5f, (3f * k) + 1.5f);
        Assert.InRange(at.Y, (25f * k) - 1.5f, (25f * k) + 1.5f);

        // The road goes on beyond the edge on the picture, and the blocks beside it are not road.
        MinimapPicture picture = Map.LastPicture!;
        Assert.True(picture.Texture.Repeat);
        // Sampled 40 m ahead, of which the first 15 m lead up to the edge.
        Assert.True(IsRoad(Sample(corner, picture, new Vector2(0f, 40f * k))), "no road drawn 25 m past the seam");
        // The same distance ahead but 45 m to the side. Without this check a picture filled with
        // road colour would pass.
        Assert.False(IsRoad(Sample(corner, picture, new Vector2(45f * k, 40f * k))), "road drawn 45 m off the road");
    }

    [Fact]
    public void Blips_follow_what_the_scanner_has_read_the_stopped_car_and_a_runner_with_its_route_on_the_full_map()
    {
        using GameHarness h = OnMap(seed: 33);
        h.Press(MinimapController.MapKey);
        Assert.True(Map.IsFullMapOpen);
        // Nothing has been scanned yet, so traffic on its own must not produce blips.
        Assert.Equal(0, Map.Full!.BlipsShown);
        h.Press(MinimapController.MapKey);

        TrafficCar clean = DrivingCar(h);
        PolicingTargets.SetDriver(clean, "clean");
        ScanFromBehind(h, clean);
        // Keeps away from the first car, so that the scan meant for this one does not depend on
        // the other.
        TrafficCar offender = DrivingCar(h, awayFrom: clean);
        PolicingTargets.SetDriver(offender, "offender");
        ScanFromBehind(h, offender);

        h.Press(MinimapController.MapKey);
        Assert.Equal(MinimapBlipKind.Scanned, KindOnFullMap(clean));
        Assert.Equal(MinimapBlipKind.Offender, KindOnFullMap(offender));
        // Compares the layer with the dump and not with a fixed number, since scanning may have
        // picked up further offenders along the way.
        Assert.Equal(Map.Full.Count(MinimapBlipKind.Offender), Blips(h, "offenders"));
        h.Press(MinimapController.MapKey);

        // Pulled over it is the stopped car, on the corner map too; let go, it is a scanned offender again.
        PullOver(h, offender);
        // Read while the full map is closed, so this covers the corner map; the next check covers
        // the full one.
        Assert.Equal(1, Blips(h, "stopped"));
        h.Press(MinimapController.MapKey);
        Assert.Equal(MinimapBlipKind.Stopped, KindOnFullMap(offender));
        h.Press(MinimapController.MapKey);
        ParkAlongside(h, offender);
        h.Press(KeyCode.R);
        // The flag clears some time after the key press, so the test waits for it before it looks
        // for another car.
        Assert.True(h.RunUntil(() => !offender.isPulledOver, 10f), "the released car never drove on");

        // A runner flees: its blip and the route ahead of it, on both maps.
        TrafficCar runner = DrivingCar(h, awayFrom: offender);
        PolicingTargets.SetDriver(runner, "runner");
        ScanFromBehind(h, runner);
        h.Press(KeyCode.Q);
        Assert.True(h.RunUntil(() => Amg(h).isActiveChase, 5f), "the runner never fled");
        // One more second lets the flight get going before the route is counted.
        h.RunSeconds(1f);
        Assert.Equal(1, Blips(h, "runner"));
        Assert.True(MapDump(h).GetProperty("routeDots").GetInt32() >= 4, "no route ahead of the runner on the corner map");
        h.Press(MinimapController.MapKey);
        Assert.Equal(MinimapBlipKind.Runner, KindOnFullMap(runner));
        Assert.True(MapDump(h).GetProperty("routeDots").GetInt32() >= 3);
    }

    [Fact]
    public void M_opens_the_full_map_paused_and_M_or_the_back_key_closes_it_and_the_corner_map_keeps_out_of_menus()
    {
        using GameHarness h = OnMap(seed: 12);
        GameManager gm = h.Context.Game;
        Assert.True(Map.IsCornerShown);

        h.Hold(KeyCode.W);
        h.RunSeconds(1f);
        h.Release(KeyCode.W);
        h.Press(MinimapController.MapKey);
        Assert.True(Map.IsFullMapOpen);
        Assert.True(gm.IsPaused);
        Assert.True(gm.IsMuted);
        Assert.False(Map.IsCornerShown);
        // The car was driving a moment ago, so an unchanged position after a second shows that the
        // world really stands still and not merely that the car was parked.
        Vector3 at = CarTransform.Position;
        h.RunSeconds(1f);
        Assert.Equal(at, CarTransform.Position);

        h.Press(MinimapController.MapKey);
        Assert.False(Map.IsFullMapOpen);
        Assert.False(gm.IsPaused);
        Assert.True(Map.IsCornerShown);

        // The back key closes the map first: no pause menu, no quit dialog.
        h.Press(MinimapController.MapKey);
        h.Press(KeyCode.Escape);
        Assert.False(Map.IsFullMapOpen);
        // One Escape has to do one thing. If it also reached the game, the pause menu or the quit
        // dialog would be open now.
        Assert.False(gm.IsPaused);
        Assert.False(gm.IsBackscreenOpen);
        Assert.True(h.Context.Screens.IsScreenTopmost(ScreenManager.ScreenType.Ingame));

        // The pause menu and the help popup hide the corner map, and M does not open the full map over them.
        h.Press(KeyCode.Escape);
        Assert.True(gm.IsPaused);
        Assert.False(Map.IsCornerShown);
        // The key is ignored here; opening the full map over the pause menu would leave two owners
        // of the paused state.
        h.Press(MinimapController.MapKey);
        Assert.False(Map.IsFullMapOpen);
        Assert.True(h.Click("RESUME"));
        h.RunFrames(1);
        Assert.True(Map.IsCornerShown);
        h.Press(KeyCode.H);
        Assert.False(Map.IsCornerShown);
        h.Press(KeyCode.H);
        h.RunFrames(1);
        Assert.True(Map.IsCornerShown);

        // Switched off on the settings screen (from the pause menu): no corner map, while M still opens the full one.
        h.Press(KeyCode.Escape);
        Assert.True(h.Click("SETTINGS"));
        Assert.True(h.Click("SettingsMinimap"));
        Assert.False(GameSettings.Instance!.MinimapShown);
        // The default passed here is 1, so a result of 0 proves that the setting was stored and
        // not just changed in memory.
        Assert.Equal(0, h.Scene.Prefs.GetInt(GameSettings.MinimapKey, 1));
        Assert.True(h.Click("SettingsBack"));
        Assert.True(h.Click("RESUME"));
        h.RunFrames(1);
        Assert.False(gm.IsPaused);
        Assert.False(Map.IsCornerShown);
        Assert.False(MapDump(h).GetProperty("visible").GetBoolean());
        h.Press(MinimapController.MapKey);
        Assert.True(Map.IsFullMapOpen);
        Assert.True(h.Click("FullMapClose"));
        Assert.False(Map.IsFullMapOpen);
        Assert.False(gm.IsPaused);
    }

    [Fact]
    public void The_pad_map_button_opens_and_closes_the_full_map_like_M_but_not_over_the_pause_menu()
    {
        using GameHarness h = OnMap(seed: 13);
        GameManager gm = h.Context.Game;
        // Each script line is a time in seconds followed by a command. The pad is connected first,
        // since the press that follows needs it.
        h.Play("0 pad_connect Xbox Wireless Controller\n0.2 pad_press right_stick\n0.4 dump x.json\n");
        Assert.True(h.RunScript(2f));
        Assert.True(Map.IsFullMapOpen);
        Assert.True(gm.IsPaused);
        // An unknown command or button name would be listed as a script error, so an empty list
        // shows that the lines were understood.
        Assert.Contains("\"scriptErrors\": []", h.Dump());

        h.Play("0 pad_press right_stick\n");
        Assert.True(h.RunScript(1f));
        // Extra frames let the last press of the script take effect before the state is read.
        h.RunFrames(2);
        Assert.False(Map.IsFullMapOpen);
        Assert.False(gm.IsPaused);

        // The back button pauses; the map button then leaves the pause menu alone.
        h.Play("0 pad_press btn_select\n0.3 pad_press right_stick\n");
        Assert.True(h.RunScript(1f));
        h.RunFrames(2);
        Assert.True(gm.IsPaused);
        Assert.False(Map.IsFullMapOpen);
    }

    /// <summary>
    /// Gives the kind of the car's blip, or None when the full map shows no blip for it, so a
    /// missing blip fails as a clear mismatch.
    /// </summary>
    private static MinimapBlipKind KindOnFullMap(TrafficCar car)
    {
        MinimapLayer full = Map.Full!;
        for (int i = 0; i < full.BlipsShown; i++)
        {
            if (full.BlipAt(i).Car == Index(car))
            {
                return full.BlipAt(i).Kind;
            }
        }

        return MinimapBlipKind.None;
    }

    /// <summary>
    /// Compares references, as blips refer to a position in this same list. A car that is not in it
    /// gives -1.
    /// </summary>
    private static int Index(TrafficCar car)
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            if (ReferenceEquals(Cars[i], car))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Moves a traffic car at its present height. Body and transform are set to the same pose so
    /// that neither pulls the car back to the old place, and the speed is cleared so it does not
    /// drift away before the check.
    /// </summary>
    private static void Place(TrafficCar car, Vector3 at, float heading)
    {
        Quaternion rotation = Engine.Maths.Rotation.Euler(0f, heading, 0f);
        at.Y = car.Transform.Position.Y;
        if (car.myRigidbody != null)
        {
            car.myRigidbody.Velocity = Vector3.Zero;
            car.myRigidbody.Position = at;
            car.myRigidbody.Rotation = rotation;
        }

        car.Transform.SetPositionAndRotation(at, rotation);
    }

    private static bool IsRoad(Color32 c)
        => c.Equals(MinimapPalette.Street) || c.Equals(MinimapPalette.Avenue) || c.Equals(MinimapPalette.Highway) || c.Equals(MinimapPalette.Connector);

    // What the picture shows at a point of the map (canvas units from its middle, y up): the texture coordinate the
    // image samples there, folded as a repeating texture folds it, and the last painted triangle over that pixel.
    private static Color32 Sample(MinimapLayer layer, MinimapPicture picture, Vector2 at)
    {
        RenderTexture t = picture.Texture;
        float size = layer.Radius * 2f;
        // Turns canvas units into a 0 to 1 position with y pointing down: the middle becomes (0.5,
        // 0.5), and a point one radius above it becomes (0.5, 0).
        Vector2 uv = layer.Map.UvAt(new Vector2(0.5f + (at.X / size), 0.5f - (at.Y / size)), t.Width, t.Height);
        // Subtracting the floor folds either side of the seam into the picture: 1.25 becomes 0.25,
        // and -0.25 becomes 0.75.
        var p = new Vector2((uv.X - MathF.Floor(uv.X)) * t.Width, (uv.Y - MathF.Floor(uv.Y)) * t.Height);
        ReadOnlySpan<Vector2> pos = t.Positions;
        ReadOnlySpan<Color32> colours = t.Colours;
        // Goes backwards because later triangles are painted over earlier ones, so the first hit
        // is the visible colour. Each colour belongs to three consecutive positions.
        for (int i = colours.Length - 1; i >= 0; i--)
        {
            if (Inside(p, pos[i * 3], pos[(i * 3) + 1], pos[(i * 3) + 2]))
            {
                return colours[i];
            }
        }

        // No triangle covers the point, so the background shows there.
        return t.Background;
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges, in either winding; a
    /// point on an edge counts as inside. For (0,0), (4,0), (0,4) the point (1,1) gives 4, 8, 4 and
    /// is inside, while (5,1) gives 4 and then -8 and is outside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: the sign tells the side of the line on which
    /// p lies, and zero means it is on the line.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}
