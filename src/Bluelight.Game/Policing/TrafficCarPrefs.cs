/*
 * Gives each traffic car a random driver and keeps that driver's data, scanner card and answers in
 * step. Awake finds the card and generates the driver; from Start on, a coroutine re-rolls the
 * offences while the identity and past record stay as they were. ANPR_Detector shows or hides the
 * card's board, and Update watches that board to refresh the speed and to send the driver data to
 * ANPRManager once per showing. When the siren calls, the detector invokes PullOverRequested,
 * which either starts a chase, marks the car as pulled over or leaves it driving.
 */
using System.Collections;
using System.Globalization;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Policing;

/// <summary>
/// The driver of a city traffic car: generates the driver, keeps the scanner card's text, reports a
/// scanned driver to the policing manager once per showing, re-rolls the offences now and then, and
/// answers the siren's request to pull over.
/// </summary>
public class TrafficCarPrefs : Behaviour
{
    /// <summary>
    /// Matched as a case-sensitive part of a child's name, both here and in
    /// PolicingSetup.EnsureCard, which adds a plain card only when no direct child matches.
    /// </summary>
    public const string CardNameKey = "ANPR";
    public const string CardTextName = "TXT3_Info";
    public const string FleeMessage = "Driver didn't stop! Eleminate the car to arrest the driver.";
    /// <summary>
    /// Opening tag only; whoever builds the text must add the closing one.
    /// </summary>
    public const string Yellow = "<color=yellow>";
    public const string Red = "<color=red>";

    private const float KmhPerMph = 1.609344f;

    /// <summary>
    /// These fields point at the shared tables. To vary one car, assign a new array rather than
    /// changing elements.
    /// </summary>
    public string[] DriverNames_men = DriverTables.NamesMen;
    public string[] DriverNames_women = DriverTables.NamesWomen;
    public string[] DriverSurnames = DriverTables.Surnames;
    public string[] DriverCriminalCases = DriverTables.CriminalCases;
    public string[] DriverCountries = DriverTables.Countries;
    public string[] DriverClasses = DriverTables.Classes;

    public bool isDebugger;
    public TrafficDriverData myDriverData = new();
    public string driverSpeedCurrent = string.Empty;
    public bool isDynamicBehaviour = true;
    public bool isInit;
    public bool isDataSent;
    /// <summary>
    /// Holds just the colour tag while the driver is not speeding, but the tag and the whole text
    /// once he is, so UpdateANPRCard has to treat the two cases apart.
    /// </summary>
    public string stcolor_speeding = Yellow;
    public string stcolor_insurance = Yellow;
    public string stcolor_registration = Yellow;
    /// <summary>
    /// Seconds to choose from, not the ends of a range: with these values a wait is either 30 or
    /// 120.
    /// </summary>
    public float[] DriverBehaviourRefreshDelay = { 30f, 120f };
    public TrafficCar? CarData;
    public GameObject? ANPRCard;
    public GameObject? ANPRCard_board;
    public TextMesh? TM_info;
    /// <summary>
    /// Chance that a driver flees when asked to stop; it takes effect only for one with an offence.
    /// </summary>
    public float driverRunAwayChance = 0.33f;

    private Coroutine? _reRoll;
    /// <summary>
    /// Speed on the card in tenths of a mph. The starting value matches no real speed, so the first
    /// comparison cannot be mistaken for unchanged.
    /// </summary>
    private int _shownSpeedTenths = int.MinValue;
    /// <summary>
    /// OnEnable comes before Start the first time round; this flag leaves the first coroutine start
    /// to Start.
    /// </summary>
    private bool _started;

    /// <summary>The card's current text (also what the 3D text shows).</summary>
    public string CardText { get; private set; } = string.Empty;

    /// <summary>The card's board is shown: the car is being scanned.</summary>
    public bool IsCardShown => ANPRCard_board != null && ANPRCard_board.ActiveSelf;

    /// <summary>Test aid: how the driver answers the next pull-over request, overriding the chance.</summary>
    public DriverForce ForcedAnswer { get; set; }

    protected override void Awake()
    {
        // The card and CarData are looked up first because GenerateDriver writes to the card's
        // text and copies CarData into the driver's data.
        FindCard();
        CarData = GetComponent<TrafficCar>();
        GenerateDriver();
        UpdateANPRCard();
    }

    protected override void OnEnable()
    {
        // The re-roll routine stops with the object; a towed and re-placed car takes it up again.
        if (_started)
        {
            StartReRoll();
        }
    }

    protected override void Start()
    {
        _started = true;
        StartReRoll();
    }

    protected override void OnDisable()
    {
        StopCoroutine(_reRoll);
        _reRoll = null;
        // Tells the manager that this car is out of play. A car disabled first and destroyed later
        // reports twice.
        ANPRManager.Instance?.TrafficCarGone(this);
    }

    protected override void OnDestroy() => ANPRManager.Instance?.TrafficCarGone(this);

    protected override void Update()
    {
        if (!isInit)
        {
            return;
        }

        if (IsCardShown)
        {
            RefreshCardSpeed();
            if (!isDataSent)
            {
                isDataSent = true;
                ANPRManager.Instance?.ANPRDataReceiver_Traffic(myDriverData);
            }
        }
        else
        {
            // Hiding the board re-arms the report, so a car that leaves the scanner's volume and
            // comes back is sent again.
            isDataSent = false;
        }
    }

    /// <summary>
    /// Builds a complete new driver in a local object and swaps it into myDriverData before rolling
    /// offences, since the offence methods work on that field.
    /// </summary>
    public void GenerateDriver()
    {
        var d = new TrafficDriverData
        {
            DriverCar = GameObject,
            DriverInsurance = "Valid Insurance",
            DriverRegistration = "Valid Registration",
            DriverGender = "Male",
        };

        // Without a manager the face arrays are empty and both images stay null; the rest of the
        // driver is still generated.
        ANPRManager? amg = ANPRManager.Instance;
        Texture?[] portraits = amg?.ANPR_DriverImages_men ?? Array.Empty<Texture?>();
        Texture?[] mugShots = amg?.ANPR_DriverPrisonerImages_men ?? Array.Empty<Texture?>();
        string[] firstNames = DriverNames_men;
        if (Random.Value > 0.5f)
        {
            d.DriverGender = "Female";
            portraits = amg?.ANPR_DriverImages_woman ?? Array.Empty<Texture?>();
            mugShots = amg?.ANPR_DriverPrisonerImages_woman ?? Array.Empty<Texture?>();
            firstNames = DriverNames_women;
        }

        // One index serves both arrays, so portrait and mug shot show the same person. The length
        // checks cover empty arrays and a shorter mug shot list.
        int face = Random.Range(0, portraits.Length);
        d.DriverImage = face < portraits.Length ? portraits[face] : null;
        d.DriverPrisonerImage = face < mugShots.Length ? mugShots[face] : null;

        d.DriverName = Pick(firstNames) + " " + Pick(DriverSurnames);
        // The upper bound of an integer range is exclusive, as the array draws rely on: ages run
        // from 18 to 34, and heights from 5ft 0 to 6ft 9.
        d.DriverAge = Random.Range(18, 35);
        d.DriverHeight = Random.Range(5, 7).ToString(CultureInfo.InvariantCulture) + "ft " + Random.Range(0, 10).ToString(CultureInfo.InvariantCulture);
        d.DriverWeight = Random.Range(50f, 130f).ToString("0.0", CultureInfo.InvariantCulture) + " kg";
        // The draw starts at 1, so the first country is left to the common case; a list with one
        // entry always gives that entry.
        d.DriverCountry = Random.Value <= 0.1f && DriverCountries.Length > 1
            ? DriverCountries[Random.Range(1, DriverCountries.Length)]
            : DriverCountries.Length > 0 ? DriverCountries[0] : "US";
        d.DriverLicenseID = Random.Range(1000000, 9999999).ToString(CultureInfo.InvariantCulture) + "-" + Random.Range(10, 99).ToString(CultureInfo.InvariantCulture);
        d.DriverCriminalID = Digit(1, 10) + "-" + Digit(0, 10) + "-" + Digit(0, 10) + "-" + Digit(0, 10) + "-" + Digit(0, 10);

        // Lower-casing lets "Bus" and "bus" match alike.
        string carName = Name.ToLowerInvariant();
        string[] classes = DriverClasses;
        if (carName.Contains("bus", StringComparison.Ordinal))
        {
            classes = DriverTables.BusClasses;
            d.isBus = true;
        }
        else if (carName.Contains("furgao", StringComparison.Ordinal) || carName.Contains("truck", StringComparison.Ordinal))
        {
            classes = DriverTables.HeavyClasses;
        }

        d.DriverClass = Pick(classes);
        // Goodwill is the chance of good behaviour, from 0 to 1, and steers both the past record
        // and the current offences.
        if (d.DriverGoodwill == 0f)
        {
            d.DriverGoodwill = Random.Value;
        }

        if (d.isBus)
        {
            // Overrides the roll, which leaves bus drivers with a clean record and valid papers.
            // It must come before the record loop below.
            d.DriverGoodwill = 1f;
        }

        GameManager? gm = GameManager.Instance;
        int left = TrafficDriverData.MaxRecordEntries;
        // Each pass adds an entry with chance 1 - goodwill and, while room is left, goes on with
        // that same chance. At goodwill 0.2 both are 80 percent; at 0.9 both are 10 percent, so
        // most such records stay empty.
        do
        {
            _ = Random.Value;
            if (Random.Value >= d.DriverGoodwill)
            {
                d.DriverCrimes_Data.Add(Pick(DriverCriminalCases));
                // Case and date are separate lists paired by index, so an entry must always be
                // added to both.
                d.DriverCrimes_Date.Add(gm != null ? gm.RequestDate(true) : "1/1/2015");
                left--;
            }
        }
        while (left > 0 && Random.Value >= d.DriverGoodwill);

        d.DriverCar_prefs = this;
        d.DriverCar_script = CarData;
        myDriverData = d;
        stcolor_insurance = Yellow;
        stcolor_registration = Yellow;
        stcolor_speeding = Yellow;
        DriverBehaviourRandomizer();
        isInit = true;
        // A new driver generated while the board is showing gets reported as well.
        isDataSent = false;
        UpdateANPRCard();
    }

    public void DriverBehaviourRandomizer()
    {
        // Clears the old offences first: UpdateDriverBehaviour skips an offence already set, so
        // without this they would pile up from roll to roll.
        UpdateDriverBehaviour(0);
        if (Random.Value < myDriverData.DriverGoodwill)
        {
            UpdateDriverBehaviour(0);
            return;
        }

        // Every offender has invalid insurance; speeding and registration come on top,
        // independently. At goodwill 0.6 that makes 40 percent uninsured, 12 percent also speeding
        // and 6 percent also unregistered.
        UpdateDriverBehaviour(1);
        if (Random.Value <= 0.3f)
        {
            UpdateDriverBehaviour(3);
        }

        if (Random.Value <= 0.15f)
        {
            UpdateDriverBehaviour(2);
        }
    }

    /// <summary>
    /// Type 0 clears all offences, 1 sets insurance, 2 registration and 3 speeding. Any other type,
    /// or an offence already set, changes no data and only redraws the card.
    /// </summary>
    public void UpdateDriverBehaviour(int type)
    {
        TrafficDriverData d = myDriverData;
        switch (type)
        {
            case 0:
                d.DriverInsurance = "Valid Insurance";
                d.DriverRegistration = "Valid Registration";
                d.isHave_invalidInsurance = false;
                d.isHave_invalidRegistration = false;
                d.isHave_speeding = false;
                stcolor_insurance = Yellow;
                stcolor_registration = Yellow;
                stcolor_speeding = Yellow;
                break;
            case 1 when !d.isHave_invalidInsurance:
                stcolor_insurance = Red;
                // The text carries its own colour tags inside the pair that the card adds around
                // it.
                d.DriverInsurance = Red + "Invalid Insurance</color>";
                d.isHave_invalidInsurance = true;
                break;
            case 2 when !d.isHave_invalidRegistration:
                stcolor_registration = Red;
                d.DriverRegistration = Red + "Invalid Registration</color>";
                d.isHave_invalidRegistration = true;
                break;
            // The guard also keeps the speed first rolled; a repeated call does not draw another.
            case 3 when !d.isHave_speeding:
                // A rolled figure from 50 to 180, unrelated to how fast the car really moves. It
                // is drawn once so that the card and DriverSpeed agree.
                string mph = Random.Range(50f, 180f).ToString("0", CultureInfo.InvariantCulture);
                stcolor_speeding = Red + "Speeding: " + mph + "mph";
                d.DriverSpeed = "Speeding (" + mph + "mph)";
                d.isHave_speeding = true;
                break;
        }

        UpdateANPRCard();
    }

    /// <summary>Rebuilds the card's four lines: name, insurance, registration, speed (valid yellow, offences red).</summary>
    public void UpdateANPRCard()
    {
        // The car measures km/h; the card says mph, so it shows mph.
        float mph = (CarData != null ? CarData.speed : 0f) / KmhPerMph;
        // For example, 50 km/h is 31.07 mph, which is stored as 311 and shown as 31.1 mph.
        _shownSpeedTenths = (int)MathF.Round(mph * 10f);
        driverSpeedCurrent = (_shownSpeedTenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " mph";
        TrafficDriverData d = myDriverData;
        // A speeding driver's line already holds the rolled speed, so the measured one is left
        // out.
        string speedLine = d.isHave_speeding ? stcolor_speeding + "</color>" : stcolor_speeding + driverSpeedCurrent + "</color>";
        CardText = "<color=white>" + d.DriverName + "</color>\n"
            + stcolor_insurance + d.DriverInsurance + "</color>\n"
            + stcolor_registration + d.DriverRegistration + "</color>\n"
            + speedLine;
        if (TM_info != null)
        {
            TM_info.Text = CardText;
        }
    }

    /// <summary>
    /// Takes the card off the active detector's list through the detector's own method, which also
    /// hides the board and clears the nearest car if it was this one. A card not on that list is
    /// left alone.
    /// </summary>
    public void ResetANPRCard()
    {
        ANPR_Detector? detector = ANPRManager.Instance?.activeDetector;
        if (ANPRCard != null && detector != null && detector.AffectedTrafficCarANPR.Contains(ANPRCard))
        {
            detector.AffectedListControl(ANPRCard, false);
        }
    }

    /// <summary>Test aid: a clean driver or one with offences, answering the next request as told; the offences stay put.</summary>
    public void SetTestDriver(bool withOffences, DriverForce answer)
    {
        // A running re-roll would replace the offences set here.
        StopCoroutine(_reRoll);
        _reRoll = null;
        UpdateDriverBehaviour(0);
        if (withOffences)
        {
            UpdateDriverBehaviour(1);
            UpdateDriverBehaviour(3);
        }

        ForcedAnswer = answer;
    }

    /// <summary>
    /// Called by the detector for the nearest car. ForcedAnswer is used up only when the driver
    /// really flees or stops; a request that comes to nothing leaves it set for the next one.
    /// </summary>
    public void PullOverRequested()
    {
        TrafficCar? car = CarData;
        // An active chase blocks requests to every car, not just the runner. Without a manager the
        // driver can still answer, but no message appears.
        ANPRManager? amg = ANPRManager.Instance;
        // A runner or a wreck (its chase over, the tow not yet come) is past being asked.
        if (car == null || (amg != null && amg.isActiveChase) || car.isPulledOver || car.isChasing || car.isCarWrecked || car.currentNode == 0)
        {
            return;
        }

        DriverForce force = ForcedAnswer;
        bool flees = force switch
        {
            DriverForce.Runner => true,
            DriverForce.Stops => false,
            _ => Random.Value <= driverRunAwayChance,
        };
        if (flees)
        {
            // A driver without an offence who rolls to flee simply drives on, neither chased nor
            // stopped, and can be asked again.
            if (myDriverData.HasOffence)
            {
                ForcedAnswer = DriverForce.None;
                car.ChaseStart();
                amg?.ANPRMessageReceiver(FleeMessage, 3.5f, true);
            }

            return;
        }

        if (car.canPullOver)
        {
            ForcedAnswer = DriverForce.None;
            car.isPulledOver = true;
            // Cleared together with setting isPulledOver, so this permission serves for one stop.
            car.canPullOver = false;
        }
    }

    private void RefreshCardSpeed()
    {
        // The text only changes when the speed shown does.
        float mph = (CarData != null ? CarData.speed : 0f) / KmhPerMph;
        // Must round exactly as UpdateANPRCard does. Going from 50.0 to 50.1 km/h gives 311 both
        // times, so the text is not rebuilt.
        if ((int)MathF.Round(mph * 10f) != _shownSpeedTenths)
        {
            UpdateANPRCard();
        }
    }

    private void StartReRoll()
    {
        // Stopping the old routine first keeps two loops from re-rolling the same driver.
        StopCoroutine(_reRoll);
        _reRoll = isDynamicBehaviour && isInit ? StartCoroutine(DriverBehaviourCalc()) : null;
    }

    private IEnumerator DriverBehaviourCalc()
    {
        while (true)
        {
            // Read anew each round, so a changed delay list counts from the next wait. An empty
            // list gives 30 seconds.
            float wait = DriverBehaviourRefreshDelay.Length > 0 ? DriverBehaviourRefreshDelay[Random.Range(0, DriverBehaviourRefreshDelay.Length)] : 30f;
            // Waiting comes before rolling, so the offences from GenerateDriver last at least one
            // full delay.
            yield return new WaitForSeconds(wait);
            DriverBehaviourRandomizer();
        }
    }

    private void FindCard()
    {
        // A car without a card ends with all three references null; its text is still kept in
        // CardText, but it never counts as shown.
        ANPRCard = null;
        FindCard(Transform);
        // The board is the card's first child, the same rule ANPR_Detector uses to switch it;
        // reordering the children would break both.
        ANPRCard_board = ANPRCard != null && ANPRCard.Transform.ChildCount > 0 ? ANPRCard.Transform.GetChild(0).GameObject : null;
        TM_info = ANPRCard_board?.Transform.Find(CardTextName)?.GameObject.GetComponent<TextMesh>();
    }

    // Every node whose name holds the key is a candidate; the last one found wins.
    private void FindCard(Transform t)
    {
        // The search starts at the car itself and goes parent before child, so a matching node
        // inside the card would replace the card.
        if (t.Name.Contains(CardNameKey, StringComparison.Ordinal))
        {
            ANPRCard = t.GameObject;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            FindCard(t.GetChild(i));
        }
    }

    /// <summary>
    /// An empty table gives an empty string instead of an index error.
    /// </summary>
    private string Pick(string[] table) => table.Length > 0 ? table[Random.Range(0, table.Length)] : string.Empty;

    /// <summary>
    /// The maximum is exclusive: Digit(1, 10) gives 1 to 9, which keeps the criminal ID from
    /// starting with 0.
    /// </summary>
    private string Digit(int min, int max) => Random.Range(min, max).ToString(CultureInfo.InvariantCulture);
}
