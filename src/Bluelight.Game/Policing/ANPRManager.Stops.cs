/*
 * Runs a traffic stop from the parked car to the player's decision, then the towing and return of
 * an arrested driver's car. ArmArrestArea places the zone, and ANPRArrestUI_Control(true) fills
 * the dialog from ANPRReceivedDriverData and freezes time. Arrest, ticket and leave act on that
 * same driver and don't close the dialog themselves: the IFlowPolicing versions call them first
 * and close it afterwards. Closing keeps the driver data; only disarming the zone here forgets it.
 * An arrest writes the offences to the record, then takes the car out and brings the same object
 * back with a new driver at a point chosen by ChooseSpawnPoint.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow.Shift;
using Bluelight.Game.Interface;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Policing;

public partial class ANPRManager
{
    public const string PulledOverMessage = "Suspected vehicle pulled over!\nPark next to the vehicle to see options.";
    public const string ArrestedMessage = "The driver was arrested and vehicle towed away.";
    public const string TicketMessage = "The driver was given ticket and fined.";
    public const string ReleasedMessage = "No action was taken.";
    /// <summary>
    /// PlayerPrefs key of the running number of opened stops; it goes up by one each time the
    /// dialog opens, whatever is decided afterwards.
    /// </summary>
    public const string StopCountKey = "pdcount";

    /// <summary>Random picks of a tow spawn point before the farthest one is taken instead.</summary>
    public const int SpawnPointTries = 32;

    public TriggerArea? ANPRArrestArea;
    public GameObject? ANPRArrestUI;
    public GameObject? ANPRArrestMenuHolder;
    public Image? ANPRArrest_DriverPortraitImage;
    public Text? TXT_ANPRArrest_driverSpeech;
    public Text? TXT_ANPRArrest_driverErrors;
    public Text? TXT_ANPRArrest_driverStats;
    public string[] ANPRArrestDriverTexts_greet = DriverTables.Greetings;
    public string[] ANPRArrestDriverTexts_end = DriverTables.Closings;
    /// <summary>
    /// Order matters: the first two entries are the ones hidden for a driver without an offence.
    /// Entries may be null, and the array may be shorter than two.
    /// </summary>
    public GameObject?[] ArrestActionButtons = Array.Empty<GameObject?>();
    public GameObject? PoliceDB;
    public GameObject? PoliceDB_DriverImageHolder;
    public GameObject? PoliceDB_NoDriverImage;
    public Image? PoliceDB_DriverImage;
    public Text? TXT_PoliceDB_DriverStats1;
    public Text? TXT_PoliceDB_DriverStats2;
    public Text? TXT_PoliceDB_DriverErrors;
    public Text? TXT_PoliceDB_DriverCrimes_data;
    public Text? TXT_PoliceDB_DriverCrimes_date;
    public Text? TXT_DriverPrisonerID;
    /// <summary>
    /// Applies only while TrafficCarSpawnPoints has entries; when the spawner's points are
    /// borrowed, the spawner's own distance is used with them.
    /// </summary>
    public float SafeDistanceForSpawn = 250f;
    /// <summary>Tow spawn points; the city traffic's when none are set here.</summary>
    public List<WaypointPoint> TrafficCarSpawnPoints = new();
    /// <summary>
    /// The result of the latest respawn search, null when there was no point to choose.
    /// </summary>
    public WaypointPoint? chosenSpawnPointForSpawn;
    /// <summary>
    /// Cars that have been taken out and not yet brought back. A car is listed once and leaves the
    /// list at the end of its respawn.
    /// </summary>
    public List<GameObject> DisabledTrafficCars = new();

    /// <summary>The stop dialog is open (it holds the game's time at 0).</summary>
    public bool IsStopDialogOpen { get; private set; }

    /// <summary>The police database page is shown over the dialog.</summary>
    public bool IsDatabaseOpen { get; private set; }

    public string StopOffencesText { get; private set; } = string.Empty;

    public string StopDetailsText { get; private set; } = string.Empty;

    public string StopSpeechText { get; private set; } = string.Empty;

    /// <summary>The database page's record columns and status, as shown.</summary>
    public string DatabaseText { get; private set; } = string.Empty;

    /// <summary>The action buttons shown on the dialog now.</summary>
    public bool ArrestButtonsShown { get; private set; }

    /// <summary>Places the single arrest zone on a parked car and arms it.</summary>
    public void ArmArrestArea(Transform car)
    {
        // Arming only places the zone. The driver has to arrive separately through
        // ANPRDriverDataReceiver, or the dialog will refuse to open.
        if (ANPRArrestArea == null)
        {
            return;
        }

        ANPRArrestArea.AreaReset();
        ANPRArrestArea.Transform.SetPositionAndRotation(car.Position, car.Rotation);
        ANPRArrestArea.GameObject.SetActive(true);
    }

    /// <summary>Hides the arrest zone and forgets the stopped driver.</summary>
    public void DisarmArrestArea()
    {
        // The driver is forgotten even when no zone is set. This doesn't close an open dialog, so
        // LevelCleanup and TrafficCarGone close it first, while time can still be released.
        if (ANPRArrestArea != null)
        {
            ANPRArrestArea.AreaReset();
            ANPRArrestArea.GameObject.SetActive(false);
        }

        ANPRDriverDataClear();
    }

    /// <summary>
    /// Opens or closes the stop dialog. Closing works at any moment, but opening needs a stopped
    /// driver and no active chase; otherwise it returns before touching the screen, the siren or
    /// the time.
    /// </summary>
    public void ANPRArrestUI_Control(bool toggle)
    {
        if (!toggle)
        {
            CloseStopDialog();
            return;
        }

        TrafficDriverData? d = ANPRReceivedDriverData;
        if (d == null)
        {
            Debug.LogWarning("The stop dialog was asked for without a stopped driver.");
            return;
        }

        // A stop never opens over a chase (the chase's start calls stops off; this holds if one slips through).
        if (isActiveChase)
        {
            return;
        }

        GMAN?.IMG_Backlit?.SetActive(true);
        SirenOff();
        if (ANPRArrest_DriverPortraitImage != null)
        {
            ANPRArrest_DriverPortraitImage.Texture = d.DriverImage;
        }

        // Each offence flag adds one line, in the order insurance, registration, speed. The text
        // comes from the driver's own fields, while the flags alone decide whether a line appears.
        string offences = string.Empty;
        if (d.isHave_invalidInsurance)
        {
            offences = d.DriverInsurance;
        }

        if (d.isHave_invalidRegistration)
        {
            offences += "\n" + d.DriverRegistration;
        }

        if (d.isHave_speeding)
        {
            offences += "\n" + d.DriverSpeed;
        }

        StopOffencesText = offences;
        StopDetailsText = "SURNAME: " + d.Surname + "\nNAME: " + d.FirstName + "\nAGE: " + d.DriverAge.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "\nGENDER: " + d.DriverGender + "\nCLASS: " + d.DriverClass + "\nID#: " + d.DriverLicenseID;
        // One greeting and one closing are picked at random for each opening, so the same driver
        // may speak differently at a second stop.
        StopSpeechText = Pick(ANPRArrestDriverTexts_greet) + " " + Pick(ANPRArrestDriverTexts_end);
        SetText(TXT_ANPRArrest_driverErrors, StopOffencesText);
        SetText(TXT_ANPRArrest_driverStats, StopDetailsText);
        SetText(TXT_ANPRArrest_driverSpeech, StopSpeechText);

        // Show every button first, because an earlier stop of a driver without an offence may have
        // left the first two hidden.
        for (int i = 0; i < ArrestActionButtons.Length; i++)
        {
            ArrestActionButtons[i]?.SetActive(true);
        }

        // Without an offence only the buttons from index 2 on stay visible. With three buttons,
        // for example, 0 and 1 are hidden and 2 remains.
        ArrestButtonsShown = d.HasOffence;
        if (!d.HasOffence)
        {
            for (int i = 0; i < ArrestActionButtons.Length && i < 2; i++)
            {
                ArrestActionButtons[i]?.SetActive(false);
            }
        }

        // The dialog starts on its own menu, so a database page left open from before is put away.
        IsDatabaseOpen = false;
        PoliceDB?.SetActive(false);
        ANPRArrestMenuHolder?.SetActive(true);
        ANPRArrestUI?.SetActive(true);
        // The flag and the frozen time belong together: CloseStopDialog sets the time running
        // again only when it finds this flag set.
        IsStopDialogOpen = true;
        Time.TimeScale = 0f;
        PlayerPrefs.SetInt(StopCountKey, PlayerPrefs.GetInt(StopCountKey) + 1);
        ShiftManager.Instance?.Count(ShiftEvent.Stop);
    }

    /// <summary>
    /// Books the driver and has the car towed. It needs a driver whose car still exists; otherwise
    /// nothing is recorded, counted or announced.
    /// </summary>
    public void ANPR_Arrest()
    {
        TrafficDriverData? d = ANPRReceivedDriverData;
        GameObject? car = d?.DriverCar;
        if (d == null || car == null || car.IsDestroyed)
        {
            return;
        }

        // The offences are written before the tow, because the respawn ends by generating a new
        // driver for the car.
        RecordOffences(d, Today());
        ShiftManager.Instance?.Count(ShiftEvent.Arrest);
        // The same object is put away and then brought back within this call, so the number of
        // traffic cars doesn't change. The first step does nothing if the car is already inactive,
        // but the second still moves and resets it.
        TrafficCarSpawnDespawn(car, false);
        ANPRMessageReceiver(ArrestedMessage, 3.5f, true);
        TrafficCarSpawnDespawn(car, true);
    }

    /// <summary>
    /// Fines the driver, who keeps the car where it stands; unlike an arrest, nothing is towed or
    /// respawned.
    /// </summary>
    public void ANPR_GiveTicket()
    {
        TrafficDriverData? d = ANPRReceivedDriverData;
        if (d == null)
        {
            return;
        }

        // Recording reads the offence flags, so it has to run before ClearDriverErrors sets the
        // driver's behaviour to 0.
        RecordOffences(d, Today());
        ShiftManager.Instance?.Count(ShiftEvent.Ticket);
        ClearDriverErrors(d);
        ANPRMessageReceiver(TicketMessage, 3.5f, true);
    }

    /// <summary>
    /// Lets the driver go without writing to the record. The release counts for the shift only if
    /// there is a driver, while the message is queued either way.
    /// </summary>
    public void ANPR_Leave()
    {
        if (ANPRReceivedDriverData != null)
        {
            ShiftManager.Instance?.Count(ShiftEvent.Release);
        }

        ANPRMessageReceiver(ReleasedMessage, 3.5f, true);
    }

    /// <summary>
    /// Fills and shows the database page in place of the dialog's menu. It doesn't touch the time,
    /// which the dialog underneath keeps frozen.
    /// </summary>
    public void PoliceDatabase_Show()
    {
        TrafficDriverData? d = ANPRReceivedDriverData;
        if (d == null)
        {
            return;
        }

        ANPRArrestMenuHolder?.SetActive(false);
        SetText(TXT_PoliceDB_DriverStats1, "SURNAME: " + d.Surname + "\nNAME: " + d.FirstName + "\nGENDER: " + d.DriverGender
            + "\nAGE: " + d.DriverAge.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(TXT_PoliceDB_DriverStats2, "HEIGHT: " + d.DriverHeight + "\nWEIGHT: " + d.DriverWeight + "\nCOUNTRY: " + d.DriverCountry
            + "\nRESTRICTION: NONE");

        string crimes = string.Empty, dates = string.Empty;
        // Crimes and dates go into two separate texts that must keep the same number of lines to
        // read as rows. With three crimes and two dates, the third date line is left empty and the
        // columns still line up.
        for (int i = 0; i < d.DriverCrimes_Data.Count; i++)
        {
            if (i > 0)
            {
                crimes += "\n";
                dates += "\n";
            }

            crimes += d.DriverCrimes_Data[i];
            dates += i < d.DriverCrimes_Date.Count ? d.DriverCrimes_Date[i] : string.Empty;
        }

        string status = "INSURANCE: <color=lime>" + d.DriverInsurance + "</color>\nREGISTRATION: <color=lime>" + d.DriverRegistration + "</color>";
        SetText(TXT_PoliceDB_DriverCrimes_data, crimes);
        SetText(TXT_PoliceDB_DriverCrimes_date, dates);
        SetText(TXT_PoliceDB_DriverErrors, status);
        DatabaseText = status + "\n" + crimes;

        // The prisoner picture and ID are filled only for a driver with a record; for others the
        // placeholder object is shown instead of the picture holder.
        bool hasRecord = crimes.Length > 0;
        PoliceDB_DriverImageHolder?.SetActive(hasRecord);
        PoliceDB_NoDriverImage?.SetActive(!hasRecord);
        if (hasRecord)
        {
            if (PoliceDB_DriverImage != null)
            {
                PoliceDB_DriverImage.Texture = d.DriverPrisonerImage;
            }

            SetText(TXT_DriverPrisonerID, d.DriverCriminalID);
        }

        PoliceDB?.SetActive(true);
        IsDatabaseOpen = true;
    }

    /// <summary>
    /// Goes back from the database page to the dialog's menu; the stop stays open and time stays
    /// frozen.
    /// </summary>
    public void PoliceDatabase_Close()
    {
        ANPRArrestMenuHolder?.SetActive(true);
        PoliceDB?.SetActive(false);
        IsDatabaseOpen = false;
    }

    /// <summary>
    /// Appends one crime and its date, keeping the two lists paired by index and the record at no
    /// more than MaxRecordEntries.
    /// </summary>
    public void AddCrimeToCriminalRecord(TrafficDriverData targetDriverData, string crime, string date)
    {
        List<string> crimes = targetDriverData.DriverCrimes_Data;
        List<string> dates = targetDriverData.DriverCrimes_Date;

        // A record that has filled up drops its oldest entries, however it got there.
        while (crimes.Count >= TrafficDriverData.MaxRecordEntries)
        {
            // Room is made before adding, so the loop goes down to one below the limit. A record
            // two over the limit loses three entries, and the new one brings it exactly to the
            // limit.
            crimes.RemoveAt(0);
            if (dates.Count > 0)
            {
                dates.RemoveAt(0);
            }
        }

        crimes.Add(crime);
        dates.Add(date);
    }

    /// <summary>
    /// Sets the behaviour to 0 through the car's prefs; a driver without prefs is left as is.
    /// </summary>
    public void ClearDriverErrors(TrafficDriverData targetDriverData) => targetDriverData.DriverCar_prefs?.UpdateDriverBehaviour(0);

    /// <summary>The date the records written now carry.</summary>
    public string Today() => GMAN != null ? GMAN.RequestDate(false) : DateTime.Now.ToString("d", System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>
    /// Takes a car out of traffic (isSpawn false) or brings it back as a fresh one (true). A
    /// destroyed car is ignored, and an object without a TrafficCar is still hidden, moved and
    /// shown, only without the driving steps.
    /// </summary>
    public void TrafficCarSpawnDespawn(GameObject targetCar, bool isSpawn)
    {
        if (targetCar.IsDestroyed)
        {
            return;
        }

        TrafficCar? car = targetCar.GetComponent<TrafficCar>();
        if (!isSpawn)
        {
            if (targetCar.ActiveInHierarchy)
            {
                car?.StopMoveCarCalc();
                bool towing = _towing;
                // While this flag is set, TrafficCarGone stops after its scanner card step, so
                // hiding the car doesn't also end the chase or the stop. The earlier value is put
                // back instead of false, so a caller that had already set the flag keeps it.
                _towing = true;
                targetCar.SetActive(false);
                _towing = towing;
                if (!DisabledTrafficCars.Contains(targetCar))
                {
                    DisabledTrafficCars.Add(targetCar);
                }
            }

            return;
        }

        // A towed car comes back as a fresh car: no stop, no chase, no wreck.
        car?.ResetForRespawn();
        Vector3 player = ActivePoliceCarPosition();
        WaypointPoint? point = ChooseSpawnPoint(player);
        chosenSpawnPointForSpawn = point;
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        // The spawner is used only if it belongs to this manager's scene; otherwise the car is
        // placed by hand below.
        if (car != null && point != null && spawner != null && spawner.Scene == Scene)
        {
            spawner.PlaceCar(car, point);
        }
        else
        {
            if (point != null)
            {
                // One unit above the point, with the point's rotation.
                targetCar.Transform.SetPositionAndRotation(point.Position + Vector3.UnitY, point.Rotation);
            }
            else
            {
                Debug.LogWarning("There is no tow spawn point; the car comes back where it was.");
            }

            // The car is activated before Init puts it on the point's path. Without a point it
            // only reappears where it stood.
            targetCar.SetActive(true);
            if (car != null && point != null)
            {
                car.Init(point.Path, 1);
            }
        }

        DisabledTrafficCars.Remove(targetCar);
        TrafficCarPrefs? prefs = targetCar.GetComponent<TrafficCarPrefs>();
        // The new driver is generated before the scanner card is reset, so the arrested driver
        // doesn't come back with the car.
        prefs?.GenerateDriver();
        prefs?.ResetANPRCard();
    }

    /// <summary>A random point farther than the safe distance; after a bounded search, the farthest.</summary>
    public WaypointPoint? ChooseSpawnPoint(Vector3 player)
    {
        IReadOnlyList<WaypointPoint> points = TrafficCarSpawnPoints;
        float safe = SafeDistanceForSpawn;
        TrafficSpawner? spawner = TrafficSpawner.Instance;
        // Points and safe distance are borrowed as a pair, and only from a spawner in the same
        // scene.
        if (points.Count == 0 && spawner != null && spawner.Scene == Scene)
        {
            points = spawner.TrafficCarSpawnPoints;
            safe = spawner.SafeDistanceForSpawn;
        }

        if (points.Count == 0)
        {
            return null;
        }

        WorldWrap wrap = WorldWrap.Of(Scene);
        for (int i = 0; i < SpawnPointTries; i++)
        {
            WaypointPoint p = points[Random.Range(0, points.Count)];
            // Strictly farther: a point at exactly the safe distance is passed over. Picks may
            // repeat, so a suitable point can be missed by all the tries.
            if (wrap.Distance(player, p.Position) > safe)
            {
                return p;
            }
        }

        // The full scan covers both bad luck and a map without a far enough point. With a safe
        // distance of 250 and points at 100, 240 and 180, no pick passes and the one at 240 is
        // returned. On a tie the earlier point wins.
        WaypointPoint farthest = points[0];
        float best = wrap.Distance(player, farthest.Position);
        for (int i = 1; i < points.Count; i++)
        {
            float d = wrap.Distance(player, points[i].Position);
            if (d > best)
            {
                best = d;
                farthest = points[i];
            }
        }

        return farthest;
    }

    /// <summary>
    /// Hides the dialog and the zone but keeps the driver data. It may be called when nothing is
    /// open.
    /// </summary>
    private void CloseStopDialog()
    {
        GMAN?.IMG_Backlit?.SetActive(false);
        if (ANPRArrestArea != null)
        {
            ANPRArrestArea.AreaReset();
            ANPRArrestArea.GameObject.SetActive(false);
        }

        ANPRArrestUI?.SetActive(false);
        PoliceDB?.SetActive(false);
        IsDatabaseOpen = false;
        // Time is set running only if this dialog had stopped it, so a close without an open
        // dialog leaves a time scale set elsewhere alone.
        if (IsStopDialogOpen)
        {
            IsStopDialogOpen = false;
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Writes one entry per offence flag, up to three, all with the same date. Speeding stores the
    /// driver's speed text, the other two a fixed label.
    /// </summary>
    private void RecordOffences(TrafficDriverData d, string date)
    {
        if (d.isHave_invalidInsurance)
        {
            AddCrimeToCriminalRecord(d, "Invalid Insurance", date);
        }

        if (d.isHave_invalidRegistration)
        {
            AddCrimeToCriminalRecord(d, "Invalid Registration", date);
        }

        if (d.isHave_speeding)
        {
            AddCrimeToCriminalRecord(d, d.DriverSpeed, date);
        }
    }

    /// <summary>
    /// Switches the siren type, its button and its icon together so that they agree; each part is
    /// skipped if missing.
    /// </summary>
    private void SirenOff()
    {
        GMAN?.VehMG?.ChangeSirenType(0);
        if (GMAN?.BTh_siren != null)
        {
            GMAN.BTh_siren.ButtonActionType = ButtonHandler.ButtonType.ToggleSirenStinger;
        }

        GMAN?.SetSirenIconColour(false);
    }

    /// <summary>
    /// An empty table gives empty text instead of an index error.
    /// </summary>
    private string Pick(string[] table) => table.Length > 0 ? table[Random.Range(0, table.Length)] : string.Empty;

    /// <summary>
    /// Text fields are optional, so the stop runs the same with parts of the interface unset.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
