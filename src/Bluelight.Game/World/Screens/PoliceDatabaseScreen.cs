/*
 * Builds the police database page as a hidden overlay and returns a PoliceDatabaseView with the
 * parts that change from driver to driver. Build lays out the picture area on the left, then the
 * details, vehicle papers and criminal record on the right, and creates the BACK button last. It
 * then attaches the key handling, deactivates the page and packs the references. No driver data is
 * written here: whoever holds the view fills the texts, picks the mug shot or the placeholder, and
 * activates the root.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The police database page: mug shot (or "no image" for a clean driver) with the prisoner id, personal details
/// in two columns, the vehicle's insurance and registration, and the criminal record as offence and date
/// columns side by side. Back with the button, Escape or Backspace.
/// </summary>
public static class PoliceDatabaseScreen
{
    /// <summary>
    /// The offsets in Build are plain numbers worked out for this size. The right-hand blocks start
    /// at 260 and are 832 wide, so they end at 1092 and leave the same margin of 28 as on the left.
    /// A new size means new offsets.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1120f, 660f);

    /// <summary>The most entries a record holds; the list is sized for them.</summary>
    public const int RecordRows = 10;

    /// <summary>
    /// Ten rows share a text area 204 high, which is 20.4 each, or 1.2 times this font size. A
    /// larger font or more rows needs a taller list.
    /// </summary>
    public const float RecordFont = 17f;

    public static PoliceDatabaseView Build(GameObject parent)
    {
        GameObject page = TerminalKit.Window(parent, "PoliceDB", WindowSize, "POLICE DATABASE", "RECORD LOOKUP  ·  RESTRICTED");
        var tl = new Vector2(0f, 1f);

        // Mug shot with the prisoner id, or the placeholder.
        TerminalKit.Section(page, "MugHeading", "MUG SHOT", new Vector2(28f, -84f), 200f);
        // The holder groups the picture, the caption and the prisoner id, so one switch hides all
        // three. Its height of 330 covers the frame's 250 and the id, which ends at 282 + 36 =
        // 318.
        Widget holder = UiKit.Box(page, "PoliceDB_DriverImageHolder", tl, new Vector2(28f, -118f), new Vector2(200f, 330f), tl);
        Image frame = TerminalKit.Frame(holder.GameObject, "Frame", Vector2.Zero, new Vector2(200f, 250f));
        Image mug = TerminalKit.Picture(frame.GameObject, "PoliceDB_DriverImage", 4f);
        UiKit.Label(holder.GameObject, "PrisonerCaption", "PRISONER ID", 15f, tl, new Vector2(0f, -258f), new Vector2(200f, 22f), TextAnchor.MiddleCenter,
            bold: true, color: TerminalKit.Heading, pivot: tl);
        Text prisonerId = UiKit.Label(holder.GameObject, "TXT_DriverPrisonerID", string.Empty, 26f, tl, new Vector2(0f, -282f), new Vector2(200f, 36f),
            TextAnchor.MiddleCenter, bold: true, color: TerminalKit.Amber, pivot: tl);

        // The placeholder has the same position and size as the mug-shot frame but is a child of
        // the page, not of the holder, so it can show while the holder is hidden. Both are left
        // active here, and the user of the view must turn one off.
        Image none = TerminalKit.Frame(page, "PoliceDB_NoDriverImage", new Vector2(28f, -118f), new Vector2(200f, 250f));
        none.Color = new Color(0.04f, 0.06f, 0.1f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        Widget head = UiKit.Box(none.GameObject, "Head", centre, new Vector2(0f, 42f), new Vector2(64f, 64f));
        Image headImg = head.GameObject.AddComponent<Image>();
        headImg.Shape = ImageShape.Circle;
        headImg.Color = new Color(0.2f, 0.26f, 0.36f);
        Widget body = UiKit.Box(none.GameObject, "Body", centre, new Vector2(0f, -22f), new Vector2(120f, 70f));
        Image bodyImg = body.GameObject.AddComponent<Image>();
        bodyImg.Shape = ImageShape.RoundedRectangle;
        bodyImg.CornerRadius = 32f;
        bodyImg.Color = new Color(0.2f, 0.26f, 0.36f);
        UiKit.Label(none.GameObject, "NoImageLabel", "NO IMAGE\nON FILE", 18f, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(180f, 48f),
            TextAnchor.MiddleCenter, bold: true, color: TerminalKit.Heading, pivot: new Vector2(0.5f, 0f));

        // Personal details in two columns, then the vehicle's papers.
        TerminalKit.Section(page, "DetailsHeading", "PERSONAL DETAILS", new Vector2(260f, -84f), 832f);
        // The columns run from 260 to 660 and from 676 to 1092, a gap of 16, and so fill the width
        // of the heading above.
        Text stats1 = TerminalKit.Data(page, "TXT_PoliceDB_DriverStats1", new Vector2(260f, -122f), new Vector2(400f, 118f), 20f);
        Text stats2 = TerminalKit.Data(page, "TXT_PoliceDB_DriverStats2", new Vector2(676f, -122f), new Vector2(416f, 118f), 20f);

        TerminalKit.Section(page, "StatusHeading", "VEHICLE PAPERS", new Vector2(260f, -256f), 832f);
        Text status = TerminalKit.Data(page, "TXT_PoliceDB_DriverErrors", new Vector2(260f, -294f), new Vector2(832f, 60f), 20f);

        // The record: offences and their dates side by side over alternate stripes.
        TerminalKit.Section(page, "RecordHeading", "CRIMINAL RECORD", new Vector2(260f, -370f), 832f);
        Image list = TerminalKit.Frame(page, "RecordList", new Vector2(260f, -404f), new Vector2(832f, 232f));
        list.OutlineColor = new Color(0.32f, 0.56f, 1f, 0.35f);
        UiKit.Label(list.GameObject, "OffenceCaption", "OFFENCE", 13f, tl, new Vector2(14f, -4f), new Vector2(300f, 18f), TextAnchor.MiddleLeft,
            bold: true, color: TerminalKit.Heading, pivot: tl);
        UiKit.Label(list.GameObject, "DateCaption", "DATE", 13f, tl, new Vector2(640f, -4f), new Vector2(160f, 18f), TextAnchor.MiddleLeft,
            bold: true, color: TerminalKit.Heading, pivot: tl);
        // Offences and dates are two separate texts that match by line number alone. They share
        // the top offset, height, font size and line spacing, and must be given the same number of
        // lines, or a date ends up beside the wrong offence.
        Text crimes = TerminalKit.Data(list.GameObject, "TXT_PoliceDB_DriverCrimes_data", new Vector2(14f, -24f), new Vector2(610f, 204f), RecordFont);
        Text dates = TerminalKit.Data(list.GameObject, "TXT_PoliceDB_DriverCrimes_date", new Vector2(640f, -24f), new Vector2(180f, 204f), RecordFont);
        crimes.LineSpacing = 1f;
        dates.LineSpacing = 1f;
        dates.Color = TerminalKit.Amber;
        Text noRecord = UiKit.Label(list.GameObject, "NoRecord", "NO ENTRIES ON RECORD", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 40f),
            TextAnchor.MiddleCenter, bold: true, color: new Color(0.35f, 0.9f, 0.5f));
        // The hint watches the offence column and not the dates, so that column has to stay empty
        // for a driver without entries.
        EmptyTextHint hint = list.GameObject.AddComponent<EmptyTextHint>();
        hint.Watched = crimes;
        hint.Hint = noRecord.GameObject;

        ButtonHandler close = TerminalKit.KeyButton(page, ButtonHandler.ButtonType.ANPR_ClosePoliceDatabase, "BACK", "Esc", Vector2.Zero,
            new Vector2(28f, 28f), new Vector2(200f, 64f), ButtonStyle.Primary, Vector2.Zero);

        // This must come after the BACK button is built, because the overlay collects the buttons
        // that exist under the page at this moment. Passing Ingame also sets OverlayNeedsScreen,
        // and BACK becomes what the back key presses.
        MenuOptions.Overlay(page, close, Flow.ScreenManager.ScreenType.Ingame);
        page.SetActive(false);
        // The record is positional and several neighbours are of type Text, so swapping two
        // arguments would still compile and put data in the wrong place.
        return new PoliceDatabaseView(page, holder.GameObject, mug, prisonerId, none.GameObject, stats1, stats2, status, crimes, dates, close);
    }
}
