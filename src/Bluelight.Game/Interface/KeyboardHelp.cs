using System.Text;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>
/// The keyboard's keys, in one table: the help popup (H) shows it and the README's controls table
/// lists the same rows. A new key is one more row here; a pad button that has no key's twin in the
/// button map is named beside its key.
/// </summary>
public static class KeyboardHelp
{
    public const string Title = "Keyboard Controller Detected";

    public static readonly KeyboardKeyRow[] Keys =
    {
        new("W / Up", "accelerate", "highlight the option above"),
        new("S / Down", "brake, then reverse", "highlight the option below"),
        new("A, D / Left, Right", "steer", "Left, Right: previous, next option or vehicle"),
        new("Space", "handbrake", ""),
        new("N", "nitro (where fitted)", ""),
        new("Left/Right Shift", "motorbike: lean back (wheelie; nose up in the air)", ""),
        new("Left/Right Ctrl", "motorbike: lean forward (nose down in the air)", ""),
        new("Q or C", "next siren (stinger, wail, yelp, off)", ""),
        new("V", "next camera angle", ""),
        new("E / left stick press", "number-plate scanner on/off", ""),
        new("M / right stick press", "full map open/close (paused)", ""),
        new("A / T / R", "stop dialog: arrest / ticket / release", ""),
        new("D", "stop dialog: police database open/close", ""),
        new("Escape", "pause menu (muted); back", "back; quit dialog on the main menu"),
        new("Enter", "", "confirm: the highlighted option, else the main button"),
        new("H", "keyboard help", "keyboard help"),
        new("F11", "full screen on/off", "full screen on/off"),
    };

    public static readonly string[] Headings = { "Key", "In game", "In menus" };

    private static string? s_body;

    private static string[]? s_columns;

    /// <summary>The popup's text: one line a key, the keys in yellow.</summary>
    public static string Body => s_body ??= Compose();

    /// <summary>The table as the popup shows it: one text a column, a heading and then one line a key.</summary>
    public static IReadOnlyList<string> Columns => s_columns ??= ComposeColumns();

    /// <summary>True while the help popup is the one shown.</summary>
    public static bool IsShown(MessagePopupManager popup) => popup.IsShown && popup.Title == Title;

    /// <summary>Shows the help; in play it pauses (muted) until the popup is answered.</summary>
    public static void Show(MessagePopupManager popup)
    {
        if (IsShown(popup))
        {
            return;
        }

        GameManager? gm = GameManager.Instance;
        bool pause = gm != null && gm.Scene == popup.Scene && !gm.IsPaused && ScreenManager.Instance?.IsIngame() == true;
        if (pause)
        {
            gm!.SetPausedState(true, true);
        }

        popup.ShowTableMessage(Title, Body, Columns, pause ? Resume : null);
    }

    /// <summary>H opens the help, and H again closes it.</summary>
    public static void Toggle(MessagePopupManager popup)
    {
        if (IsShown(popup))
        {
            popup.Dismiss();
            return;
        }

        Show(popup);
    }

    private static void Resume()
    {
        GameManager? gm = GameManager.Instance;
        if (gm != null && ScreenManager.Instance?.IsIngame() == true)
        {
            gm.SetPausedState(false, true);
        }
    }

    private static string[] ComposeColumns()
    {
        var columns = new StringBuilder[Headings.Length];
        for (int c = 0; c < columns.Length; c++)
        {
            columns[c] = new StringBuilder().Append("[8FA6CF]").Append(Headings[c]).Append("[-]");
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            KeyboardKeyRow row = Keys[i];
            columns[0].Append("\n[FFFF00]").Append(row.Keys).Append("[-]");
            columns[1].Append('\n').Append(row.InGame);
            columns[2].Append('\n').Append(row.InMenus);
        }

        return Array.ConvertAll(columns, b => b.ToString());
    }

    private static string Compose()
    {
        var b = new StringBuilder();
        for (int i = 0; i < Keys.Length; i++)
        {
            KeyboardKeyRow row = Keys[i];
            if (i > 0)
            {
                b.Append('\n');
            }

            b.Append("[FFFF00]").Append(row.Keys).Append("[-]  ");
            if (row.InGame.Length == 0)
            {
                b.Append("in menus: ").Append(row.InMenus);
            }
            else if (row.InMenus.Length == 0 || row.InMenus == row.InGame)
            {
                b.Append(row.InGame);
            }
            else
            {
                b.Append(row.InGame).Append("; in menus: ").Append(row.InMenus);
            }
        }

        return b.ToString();
    }
}
