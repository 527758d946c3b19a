/*
 * Switches the plate scanner, queues police messages and keeps the stopped driver's data that the
 * stop dialog reads. A detector registers itself through ANPRDetectorReceiver, and each scanned
 * driver comes in through ANPRDataReceiver_Traffic, which may queue a siren hint. Messages share
 * one list and one coroutine: the entry at index 0 is on screen while isANPRMsgOn is set, and the
 * coroutine removes it when its time is up. Update releases the intro message once a level is
 * being played and then runs the chase's frame.
 */
using System.Collections;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Routines;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;

namespace Bluelight.Game.Policing;

/// <summary>
/// The policing manager: the number-plate scanner and the police message line (this file), the stop
/// dialog with the police database and the tow-away (Stops), and the chase (Chase).
/// </summary>
public partial class ANPRManager : Behaviour, IFlowPolicing
{
    /// <summary>
    /// Only the key's presence is tested. It is written when the scanner is first switched on, so
    /// the intro returns at each start until then.
    /// </summary>
    public const string IntroKey = "anpr_intro";
    public const string HintChanceKey = "ch_gd";
    public const string IntroMessage = "Try out the new police scanner, scan civilian vehicles breaking the law!\u2019";
    public const string ScannerOnMessage = "Police Scanner is on!";
    public const string ScannerOffMessage = "Police Scanner is off!";
    public const string HintMessage = "Criminal car scanned, turn the police sirens on to attempt pullover!";

    /// <summary>The queue holds the message on screen and at most two waiting.</summary>
    public const int MaxQueuedMessages = 3;

    /// <summary>
    /// Taken off the chance with each hint shown. From 1, thirteen hints leave 0.025; the
    /// fourteenth brings it to -0.05, and no more follow.
    /// </summary>
    public const float HintChanceStep = 0.075f;

    /// <summary>
    /// Each thread has its own value, so Instance is null on a thread where no manager has woken.
    /// </summary>
    [ThreadStatic]
    private static ANPRManager? s_instance;

    public GameManager? GMAN;
    public ANPR_Detector? activeDetector;
    public bool isANPR_On;
    public bool isActiveChase;
    public Text? TXT_ANPRMsg;

    /// <summary>What is shown and hidden with the message line; the line's parent when not set.</summary>
    public GameObject? ANPRMsgPanel;

    public bool isANPRMsgOn;
    /// <summary>
    /// Oldest first. While isANPRMsgOn is set, index 0 is the message being shown and the rest are
    /// waiting.
    /// </summary>
    public List<string> ReceivedANPRMsgs = new();
    public GameObject? ANPR_AnimatedIcon;
    public GameObject? ANPR_StaticIcon;
    public Texture?[] ANPR_DriverImages_men = Array.Empty<Texture?>();
    public Texture?[] ANPR_DriverImages_woman = Array.Empty<Texture?>();
    public Texture?[] ANPR_DriverPrisonerImages_men = Array.Empty<Texture?>();
    public Texture?[] ANPR_DriverPrisonerImages_woman = Array.Empty<Texture?>();
    public TrafficDriverData? ANPRReceivedDriverData;
    /// <summary>
    /// Chance from 0 to 1 that scanning a driver with an offence queues the siren hint; at 0 or
    /// below hints stop.
    /// </summary>
    public float warnChance_GuiltyDriver = 1f;

    private Coroutine? _messageRoutine;
    /// <summary>
    /// True from Start until the intro has been queued, so it is queued once per start at most.
    /// </summary>
    private bool _introPending;

    public static ANPRManager? Instance => s_instance;

    /// <summary>Siren hints shown since the start (the chance drops with each).</summary>
    public int HintsShown { get; private set; }

    protected override void Awake()
    {
        // The first live manager of a scene keeps the place; one that is destroyed or belongs to
        // another scene is replaced.
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the reference, so destroying a spare one leaves
        // Instance intact.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    protected override void Start()
    {
        GMAN = GameManager.Instance;

        // The intro waits for the first level: queued at start-up it would play out behind the menus.
        _introPending = !PlayerPrefs.HasKey(IntroKey);
        SetIntroIcons(animated: _introPending);
        if (PlayerPrefs.HasKey(HintChanceKey))
        {
            warnChance_GuiltyDriver = PlayerPrefs.GetFloat(HintChanceKey, 1f);
        }

        HidePanel();
    }

    protected override void Update()
    {
        if (_introPending && IsPlaying())
        {
            _introPending = false;
            ANPRMessageReceiver(IntroMessage, 6f, true);
        }

        ChaseFrame();
    }

    /// <summary>
    /// Switches the scanner on or off, with its screen colour and, if asked, a message. The
    /// detector and the image are optional; the state changes without them.
    /// </summary>
    public void ANPRControl(bool toggle, bool isMessage)
    {
        if (toggle)
        {
            isANPR_On = true;
            activeDetector?.SetScanning(true);
            if (GMAN?.IMG_ingameANPR != null)
            {
                GMAN.IMG_ingameANPR.Color = new Color(1f, 0f, 0f, 1f);
            }

            if (isMessage)
            {
                ANPRMessageReceiver(ScannerOnMessage, 3.5f, true);
            }

            // The first switch-on marks the intro as done for later starts and replaces the
            // animated icon with the static one.
            if (!PlayerPrefs.HasKey(IntroKey))
            {
                PlayerPrefs.SetInt(IntroKey, 1);
                SetIntroIcons(animated: false);
            }

            return;
        }

        isANPR_On = false;
        if (GMAN?.IMG_ingameANPR != null)
        {
            GMAN.IMG_ingameANPR.Color = GMAN.CLR_ingameSirenDef;
        }

        // Switching off also clears the detector's cache, before its scanning stops.
        activeDetector?.ClearANPRCache();
        activeDetector?.SetScanning(false);
        if (isMessage)
        {
            ANPRMessageReceiver(ScannerOffMessage, 3.5f, true);
        }
    }

    public void ToggleANPR() => ANPRControl(!isANPR_On, true);

    /// <summary>Queues a police message; <paramref name="isSkippable"/> is accepted and has no effect.</summary>
    public void ANPRMessageReceiver(string message, float time, bool isSkippable)
    {
        _ = isSkippable;
        ReceivedANPRMsgs.Add(message);

        // A full queue drops the oldest message still waiting; the one on screen runs its time.
        while (ReceivedANPRMsgs.Count > MaxQueuedMessages)
        {
            // Index 1 is the oldest waiting message while one is on screen. With A shown, B and C
            // waiting and D arriving, B is dropped and A, C, D remain.
            ReceivedANPRMsgs.RemoveAt(isANPRMsgOn ? 1 : 0);
        }

        // One coroutine serves the whole queue. The time given here is used only if the line is
        // idle; a message added to a running queue is shown for the time that queue was started
        // with.
        if (!isANPRMsgOn)
        {
            _messageRoutine = StartCoroutine(MessageDisplay(time));
        }
    }

    /// <summary>
    /// Takes every scanned driver, reports the scan to the shift, and may then hint at the sirens
    /// if the driver has an offence.
    /// </summary>
    public void ANPRDataReceiver_Traffic(TrafficDriverData driverData)
    {
        Flow.Shift.ShiftManager.Instance?.PlateScanned(driverData);
        if (!driverData.HasOffence || !(warnChance_GuiltyDriver > 0f))
        {
            return;
        }

        if (Random.Value <= warnChance_GuiltyDriver)
        {
            ANPRMessageReceiver(HintMessage, 3.5f, true);
            warnChance_GuiltyDriver -= HintChanceStep;
            HintsShown++;
            // Saved at once, so the lowered chance carries over to the next start.
            PlayerPrefs.SetFloat(HintChanceKey, warnChance_GuiltyDriver);
        }
    }

    /// <summary>
    /// The detector is stored before the scanner is switched off, so the clearing and the stop
    /// reach the new detector. No message is shown.
    /// </summary>
    public void ANPRDetectorReceiver(ANPR_Detector incomingDetector)
    {
        activeDetector = incomingDetector;
        ANPRControl(false, false);
    }

    /// <summary>
    /// Only stores the driver; placing the arrest zone and opening the dialog are separate calls.
    /// Null has the same effect as ANPRDriverDataClear.
    /// </summary>
    public void ANPRDriverDataReceiver(TrafficDriverData? driverData) => ANPRReceivedDriverData = driverData;

    public void ANPRDriverDataClear() => ANPRReceivedDriverData = null;

    public void TryPullover() => activeDetector?.TryPullover();

    /// <summary>The message on screen, or empty.</summary>
    public string ShownMessage => isANPRMsgOn && ReceivedANPRMsgs.Count > 0 ? ReceivedANPRMsgs[0] : string.Empty;

    /// <summary>
    /// Shows the queue entry by entry, each for the same time. An entry stays at index 0 while
    /// visible, because ShownMessage and the dropping of waiting messages rely on it.
    /// </summary>
    private IEnumerator MessageDisplay(float time)
    {
        isANPRMsgOn = true;
        GameObject? panel = Panel;
        panel?.SetActive(true);
        while (true)
        {
            if (ReceivedANPRMsgs.Count > 0 && TXT_ANPRMsg != null)
            {
                TXT_ANPRMsg.Value = ReceivedANPRMsgs[0];
            }

            yield return new WaitForSeconds(time);
            if (ReceivedANPRMsgs.Count > 0)
            {
                ReceivedANPRMsgs.RemoveAt(0);
            }

            if (ReceivedANPRMsgs.Count == 0)
            {
                // The flag is reset as the coroutine ends, so the next message starts a new one.
                HidePanel();
                isANPRMsgOn = false;
                _messageRoutine = null;
                yield break;
            }
        }
    }

    /// <summary>Empties the police line at once.</summary>
    public void ClearMessages()
    {
        // The coroutine is stopped before the list is emptied; left running, it would wake later
        // and remove a newer message before its time.
        StopCoroutine(_messageRoutine);
        _messageRoutine = null;
        ReceivedANPRMsgs.Clear();
        isANPRMsgOn = false;
        HidePanel();
    }

    /// <summary>
    /// Looked up on each use; null when neither a panel nor a text with a parent is set, and then
    /// showing and hiding do nothing.
    /// </summary>
    private GameObject? Panel => ANPRMsgPanel ?? TXT_ANPRMsg?.Transform.Parent?.GameObject;

    private void HidePanel()
    {
        Panel?.SetActive(false);
        if (TXT_ANPRMsg != null)
        {
            TXT_ANPRMsg.Value = string.Empty;
        }
    }

    /// <summary>
    /// The two icons are opposites: one is shown exactly when the other is hidden.
    /// </summary>
    private void SetIntroIcons(bool animated)
    {
        ANPR_AnimatedIcon?.SetActive(animated);
        ANPR_StaticIcon?.SetActive(!animated);
    }

    /// <summary>
    /// False while there is no screen manager or a level is loading, which keeps the intro waiting.
    /// </summary>
    private static bool IsPlaying()
    {
        ScreenManager? screens = ScreenManager.Instance;
        return screens != null && screens.IsIngame() && !screens.isOnLoading;
    }
}
