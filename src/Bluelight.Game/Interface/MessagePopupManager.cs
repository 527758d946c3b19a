using Bluelight.Engine.Scene;
using Bluelight.Game.Sound;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Interface;

/// <summary>
/// The modal popup: a title, a body, and either one confirm button or a yes/no pair. One container
/// serves every popup, so a popup shown while another is open replaces it.
/// </summary>
public class MessagePopupManager : Behaviour
{
    /// <summary>A popup answer's callback.</summary>
    public delegate void CallbackFunction();

    [ThreadStatic]
    private static MessagePopupManager? s_instance;

    public GameObject? Container;

    public GameObject? YesContainer;

    public GameObject? NoContainer;

    public GameObject? OkContainer;

    public Text? TXT_title;

    public Text? TXT_body;

    public Text? TXT_yesBT;

    public Text? TXT_noBT;

    public Text? TXT_okBT;

    public CallbackFunction? StoredYesFunction;

    public CallbackFunction? StoredNoFunction;

    public static MessagePopupManager? Instance => s_instance;

    public string Title { get; private set; } = string.Empty;

    public string Body { get; private set; } = string.Empty;

    public string YesCaption { get; private set; } = "Yes";

    public string NoCaption { get; private set; } = "No";

    public string OkCaption { get; private set; } = "Ok";

    public bool IsShown => Container != null && Container.ActiveSelf;

    /// <summary>True when the shown popup asks a question (yes and no) rather than confirming.</summary>
    public bool IsQuestion { get; private set; }

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void ShowMessage(string Title, string Body) => ShowStandardMessage(Title, Body, null, "Ok");

    public void ShowMessage(string Title, string Body, CallbackFunction? Y) => ShowStandardMessage(Title, Body, Y, "Ok");

    public void ShowMessage(string Title, string Body, CallbackFunction? Y, string ConfirmString)
        => ShowStandardMessage(Title, Body, Y, ConfirmString);

    public void ShowMessage(string Title, string Body, CallbackFunction? Y, CallbackFunction? N)
        => ShowQuestionMessage(Title, Body, Y, N, "Yes", "No");

    public void ShowMessage(string Title, string Body, CallbackFunction? Y, CallbackFunction? N, string YesString, string NoString)
        => ShowQuestionMessage(Title, Body, Y, N, YesString, NoString);

    public void ShowStandardMessage(string Title, string Body, CallbackFunction? Y, string ConfirmString)
    {
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Open(Title, Body, false);
        OkCaption = ConfirmString;
        StoredYesFunction = Y;
        Apply();
    }

    public void ShowQuestionMessage(string Title, string Body, CallbackFunction? Y, CallbackFunction? N, string YesString, string NoString)
    {
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Open(Title, Body, true);
        YesCaption = YesString;
        NoCaption = NoString;
        StoredYesFunction = Y;
        StoredNoFunction = N;
        Apply();
    }

    public void OnYesClick()
    {
        CallbackFunction? callback = StoredYesFunction;
        callback?.Invoke();
        CleanupStoredFunctions();
    }

    public void OnNoClick()
    {
        CallbackFunction? callback = StoredNoFunction;
        callback?.Invoke();
        CleanupStoredFunctions();
    }

    /// <summary>Forgets both callbacks and closes the popup.</summary>
    public void CleanupStoredFunctions()
    {
        StoredYesFunction = null;
        StoredNoFunction = null;
        Container?.SetActive(false);
    }

    private void Open(string title, string body, bool question)
    {
        Title = title;
        Body = body;
        IsQuestion = question;
        Container?.SetActive(true);
        YesContainer?.SetActive(question);
        NoContainer?.SetActive(question);
        OkContainer?.SetActive(!question);
    }

    private void Apply()
    {
        SetText(TXT_title, Title);
        SetText(TXT_body, Body);
        SetText(TXT_yesBT, YesCaption);
        SetText(TXT_noBT, NoCaption);
        SetText(TXT_okBT, OkCaption);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
