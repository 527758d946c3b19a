using System.Numerics;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;
using Bluelight.Game.Sound;

namespace Bluelight.Game.Interface;

/// <summary>
/// The modal popup: a title, a body, and either one confirm button or a yes/no pair. One container
/// serves every popup, so a popup shown while another is open replaces it; it also takes the place of
/// the quit dialog, so the two never lie one over the other.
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

    /// <summary>The panel and the body's box, resized for the tall layout (optional).</summary>
    public Widget? PanelWidget;

    public Widget? BodyWidget;

    public Vector2 PanelSize = new(680f, 360f);

    public Vector2 BodySize = new(610f, 170f);

    /// <summary>Extra room the tall layout gives panel and body (long texts such as the key list).</summary>
    public Vector2 TallExtra = new(120f, 300f);

    /// <summary>The columns of a table popup (key lists); the body makes way for them (optional).</summary>
    public GameObject? TableContainer;

    /// <summary>Table layout: largest text size, line pitch per unit of text size, room for the rows, and the panel above and below them.</summary>
    public float TableLargestFont = 21f;

    public float TableRowPitch = 1.47f;

    public float TableMaxHeight = 474f;

    public float TableTop = 96f;

    public float TableBottom = 112f;

    public Text?[] TXT_tableColumns = Array.Empty<Text?>();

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

    /// <summary>True when the shown popup uses the tall layout (a table).</summary>
    public bool IsTall { get; private set; }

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
        Open(Title, Body, false, false);
        OkCaption = ConfirmString;
        StoredYesFunction = Y;
        Apply();
    }

    public void ShowQuestionMessage(string Title, string Body, CallbackFunction? Y, CallbackFunction? N, string YesString, string NoString)
    {
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Open(Title, Body, true, false);
        YesCaption = YesString;
        NoCaption = NoString;
        StoredYesFunction = Y;
        StoredNoFunction = N;
        Apply();
    }

    /// <summary>
    /// A confirming popup in a taller panel that shows a table, one text a column, lines in step; the
    /// body (what the popup says, for logs and dumps) is the same table a row a line.
    /// </summary>
    public void ShowTableMessage(string Title, string Body, IReadOnlyList<string> Columns, CallbackFunction? Y)
    {
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Open(Title, Body, false, true);
        OkCaption = "Ok";
        StoredYesFunction = Y;
        Apply();
        bool table = TableContainer != null && TXT_tableColumns.Length > 0;
        TableContainer?.SetActive(table);
        TXT_body?.GameObject.SetActive(!table);
        for (int i = 0; i < TXT_tableColumns.Length; i++)
        {
            SetText(TXT_tableColumns[i], i < Columns.Count ? Columns[i] : string.Empty);
        }

        if (table)
        {
            FitTable(Columns.Count > 0 ? Columns[0] : string.Empty);
        }
    }

    /// <summary>The table's text size and room, from the first column's text, and a panel around it.</summary>
    public float TableFontSize { get; private set; }

    // The panel grows with the rows up to the room there is, then the text gets smaller: a longer list
    // (a new key) still fits whole.
    private void FitTable(string firstColumn)
    {
        int rows = 1;
        for (int i = 0; i < firstColumn.Length; i++)
        {
            rows += firstColumn[i] == '\n' ? 1 : 0;
        }

        TableFontSize = MathF.Min(TableLargestFont, TableMaxHeight / (rows * TableRowPitch));
        float height = rows * TableRowPitch * TableFontSize;
        for (int i = 0; i < TXT_tableColumns.Length; i++)
        {
            Text? column = TXT_tableColumns[i];
            if (column == null)
            {
                continue;
            }

            column.FontSize = TableFontSize;
            if (column.GameObject.GetComponent<Widget>() is { } w)
            {
                w.SizeDelta = new Vector2(w.SizeDelta.X, height);
            }
        }

        if (PanelWidget != null)
        {
            PanelWidget.SizeDelta = new Vector2(PanelSize.X + TallExtra.X, TableTop + height + TableBottom);
        }
    }

    /// <summary>The back key's answer: "No" to a question, "Ok" to a notice.</summary>
    public void Dismiss()
    {
        if (!IsShown)
        {
            return;
        }

        if (IsQuestion)
        {
            OnNoClick();
        }
        else
        {
            OnYesClick();
        }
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

    private void Open(string title, string body, bool question, bool tall)
    {
        // The popup takes the quit dialog's place; closing it gives back the pause state it found.
        GameManager? gm = GameManager.Instance;
        if (gm != null && gm.Scene == Scene && gm.IsBackscreenOpen)
        {
            gm.SetBackscreenState(false);
        }

        Title = title;
        Body = body;
        IsQuestion = question;
        IsTall = tall;
        if (PanelWidget != null)
        {
            PanelWidget.SizeDelta = tall ? PanelSize + TallExtra : PanelSize;
        }

        if (BodyWidget != null)
        {
            BodyWidget.SizeDelta = tall ? BodySize + TallExtra : BodySize;
        }

        TableContainer?.SetActive(false);
        TXT_body?.GameObject.SetActive(true);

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
