/*
 * Builds the roadside stop dialog, the police database page, the chase display and the runner
 * marker straight from their builders, without running a game. Each test makes its own scene,
 * calls the static Build method and inspects the returned view or object, so no state passes
 * between tests. The checks cover object names, parenting, key labels and start-up visibility, and
 * also behaviour that needs a step first: a scene frame for the empty-list notes, and a Refresh
 * call for the arrow texture.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;
using Bluelight.Game.World.Models;
using Bluelight.Game.World.Screens;
using static Bluelight.Game.Interface.ButtonHandler.ButtonType;

namespace Bluelight.Game.Tests.World.Screens;

public class PolicingScreensTests
{
    [Fact]
    public void The_stop_dialog_has_its_named_parts_and_four_decisions_with_their_keys()
    {
        var scene = new Scene(1);
        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        StopDialogView v = StopDialogScreen.Build(ui);

        Assert.Equal("ANPRArrestUI", v.Root.Name);
        Assert.False(v.Root.ActiveSelf);
        Assert.Equal("ANPRArrestMenuHolder", v.MenuHolder.Name);
        Assert.Equal("TXT_ANPRArrest_driverStats", v.Details.GameObject.Name);
        Assert.Equal("TXT_ANPRArrest_driverErrors", v.Offences.GameObject.Name);
        Assert.Equal("TXT_ANPRArrest_driverSpeech", v.Speech.GameObject.Name);
        Assert.True(v.Offences.RichText);

        (ButtonHandler.ButtonType Type, string Key)[] expected = { (ANPR_Arrest, "A"), (ANPR_GiveTicket, "T"), (ANPR_FreetoLeave, "R"), (ANPR_OpenPoliceDatabase, "D") };
        // The length is checked first, so an extra button fails here and the loop below cannot run
        // past the end of the array.
        Assert.Equal(expected.Length, v.ActionButtons.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Buttons are matched by index, so their order in ActionButtons is part of the
            // contract: arrest, ticket, free to leave, database.
            GameObject b = v.ActionButtons[i];
            // The object name must equal the enum member's name, so renaming either one alone
            // breaks this.
            Assert.Equal(expected[i].Type.ToString(), b.Name);
            Assert.Equal(expected[i].Type, b.GetComponent<ButtonHandler>()!.ButtonActionType);
            Assert.Equal(expected[i].Key, b.Transform.FindDeep("Key")!.GameObject.GetComponent<Text>()!.Value);
            Assert.True(IsUnder(b.Transform, v.MenuHolder.Transform), "buttons hide with the driver card");
        }
    }

    [Fact]
    public void Empty_offences_and_records_say_so()
    {
        var scene = new Scene(1);
        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        StopDialogView stop = StopDialogScreen.Build(ui);
        PoliceDatabaseView db = PoliceDatabaseScreen.Build(stop.Root);
        // Both roots start inactive and the database page is a child of the stop dialog here, so
        // the dialog has to be activated as well for the page to be active in the hierarchy when
        // the frame runs.
        stop.Root.SetActive(true);
        db.Root.SetActive(true);
        GameObject noOffences = stop.Root.Transform.FindDeep("NoOffences")!.GameObject;
        GameObject noRecord = db.Root.Transform.FindDeep("NoRecord")!.GameObject;

        stop.Offences.Value = string.Empty;
        db.CrimesData.Value = string.Empty;
        // The notes are read only after a frame has run, because assigning the text is not
        // expected to toggle them by itself.
        scene.Frame(0.02f);
        Assert.True(noOffences.ActiveSelf);
        Assert.True(noRecord.ActiveSelf);

        // Valid insurance with a bad registration starts with a line break: still an offence.
        stop.Offences.Value = "\n<color=red>Invalid Registration</color>";
        db.CrimesData.Value = "Vandalism";
        scene.Frame(0.02f);
        // Both notes were active a frame ago, so this proves that they are switched off again as
        // well as on.
        Assert.False(noOffences.ActiveSelf);
        Assert.False(noRecord.ActiveSelf);
    }

    [Fact]
    public void The_database_page_puts_the_mug_shot_or_its_placeholder_in_one_place()
    {
        var scene = new Scene(1);
        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        PoliceDatabaseView v = PoliceDatabaseScreen.Build(ui);

        Assert.Equal("PoliceDB", v.Root.Name);
        Assert.False(v.Root.ActiveSelf);
        Assert.Equal("PoliceDB_DriverImageHolder", v.ImageHolder.Name);
        Assert.Equal("PoliceDB_NoDriverImage", v.NoImage.Name);
        Assert.Equal("PoliceDB_DriverImage", v.MugShot.GameObject.Name);
        Assert.Equal("TXT_DriverPrisonerID", v.PrisonerId.GameObject.Name);
        Assert.True(IsUnder(v.PrisonerId.Transform, v.ImageHolder.Transform), "the id hides with the mug shot");
        // The placeholder must stay outside the holder: as its child it would vanish whenever the
        // holder is hidden, which is just when it is needed.
        Assert.False(IsUnder(v.NoImage.Transform, v.ImageHolder.Transform));
        Widget holder = v.ImageHolder.GetComponent<Widget>()!, none = v.NoImage.GetComponent<Widget>()!;
        // Equal anchored positions make the two swap in place, so the page layout does not jump
        // between a driver with a picture and one without.
        Assert.Equal(holder.AnchoredPosition, none.AnchoredPosition);
        foreach ((Text t, string name) in new[] { (v.Stats1, "TXT_PoliceDB_DriverStats1"), (v.Stats2, "TXT_PoliceDB_DriverStats2"), (v.Status, "TXT_PoliceDB_DriverErrors"),
                     (v.CrimesData, "TXT_PoliceDB_DriverCrimes_data"), (v.CrimesDate, "TXT_PoliceDB_DriverCrimes_date") })
        {
            Assert.Equal(name, t.GameObject.Name);
            Assert.True(t.RichText);
        }

        Assert.Equal(ANPR_ClosePoliceDatabase, v.Close.ButtonActionType);
        Assert.Equal("ANPR_ClosePoliceDatabase", v.Close.GameObject.Name);
    }

    /// <summary>
    /// Each case gives a rotation about Z in degrees and the pixel step the arrow should point
    /// along. Pixel rows count downwards, so dy = -1 is up: 0 degrees points up, 90 turns
    /// anticlockwise to the left, and 270 ends up on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, -1)]
    [InlineData(270f, 1, 0)]
    [InlineData(90f, -1, 0)]
    [InlineData(180f, 0, 1)]
    public void The_chase_arrow_paints_the_turn_the_policing_code_gives_it(float degrees, int dx, int dy)
    {
        var scene = new Scene(1);
        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        ChaseDisplayView v = ChaseDisplay.Build(ui);
        Assert.Equal("NavigationArrow", v.Arrow.Name);
        Assert.Equal("TXT_ChaseTimer", v.Timer.GameObject.Name);
        Assert.Equal("TXT_ChaseDistance", v.Distance.GameObject.Name);
        Assert.Equal("SLD_RunnerHP", v.Health.GameObject.Name);

        // CreateFromAxisAngle takes radians, hence the factor: 270 degrees becomes about 4.71.
        v.Arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        ChaseArrow arrow = v.Arrow.GetComponent<ChaseArrow>()!;
        // Refresh is called by hand because no scene frame runs in this test, and the texture is
        // read only afterwards.
        arrow.Refresh();
        Texture t = v.Arrow.GetComponent<Image>()!.Texture!;

        // Lit where it points, clear on the opposite side.
        int c = ChaseArrow.Size / 2, r = 24;
        // Samples 24 pixels from the centre along the expected direction. For 270 degrees that is
        // (c + 24, c), which must be nearly opaque, while (c - 31, c) on the far side must be
        // nearly clear.
        Assert.True(t.GetPixel(c + (dx * r), c + (dy * r)).A > 200, "no arrow where it should point");
        Assert.True(t.GetPixel(c - (dx * 31), c - (dy * 31)).A < 30, "arrow also behind");
        int version = t.Version;
        arrow.Refresh();
        // A second Refresh at the same rotation must leave the texture version alone, so an
        // unchanged arrow costs no repaint.
        Assert.Equal(version, t.Version);
    }

    [Fact]
    public void The_runner_marker_hangs_high_enough_to_clear_a_bus_roof()
    {
        var scene = new Scene(1);
        GameObject holder = scene.CreateObject("Holder");
        GameObject marker = ChaseMarkerBuilder.Build(holder);
        Assert.Equal(ChaseMarkerBuilder.Name, marker.Name);
        Assert.False(marker.ActiveSelf);
        // These bounds are in the mesh's own space and are added below without any scale, so the
        // sum holds only while the Arrow object is unscaled.
        Bounds b = marker.Transform.Find("Arrow")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // Adds the base height, the lift and the mesh's lowest vertex (negative when it lies below
        // the pivot), then takes off the bob, so the comparison uses the lowest point of the
        // movement.
        float lowest = 1.25f + ChaseMarkerBuilder.Lift + b.Min.Y - MarkerSpinBob;
        Assert.True(lowest > CivilianCarCatalog.Get(CivilianCarKind.Bus).Height, "marker inside the bus: " + lowest);
    }

    /// <summary>
    /// A literal of this test, not read from the marker's code, so it has to be kept in step by
    /// hand if the bobbing changes.
    /// </summary>
    private const float MarkerSpinBob = 0.18f;

    /// <summary>
    /// Walks up the Parent chain by reference until it meets the ancestor or runs out at the root.
    /// The walk starts at t itself, so a transform counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? c = t; c != null; c = c.Parent)
        {
            if (c == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
