using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>
/// Enter confirms in the menus: it answers an open popup, or presses the main button of the screen
/// on top (PLAY on the main menu, RESUME in the pause menu...). The busy overlay takes no keys.
/// </summary>
public class MenuConfirmKey : Behaviour
{
    /// <summary>The button Enter presses on each screen, indexed by screen value; empty for none.</summary>
    public ButtonHandler?[] DefaultButtons = new ButtonHandler?[(int)ScreenManager.ScreenType.AdPersonalisation + 1];

    public void SetDefault(ScreenManager.ScreenType screen, ButtonHandler button) => DefaultButtons[(int)screen] = button;

    protected override void Update()
    {
        InputState? input = Scene.Services.Get<InputState>();
        if (input == null || !input.GetKeyDown(KeyCode.Return))
        {
            return;
        }

        Confirm();
    }

    /// <summary>What Enter does now.</summary>
    public void Confirm()
    {
        if (ClickLockManager.Instance is { isVisible: true })
        {
            return;
        }

        MessagePopupManager? popup = MessagePopupManager.Instance;
        if (popup != null && popup.IsShown)
        {
            popup.OnYesClick();
            return;
        }

        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null)
        {
            return;
        }

        // The topmost entry that is still shown: entries of closed screens stay in the list.
        for (int i = screens.ActiveScreens.Count - 1; i >= 0; i--)
        {
            ScreenManager.ScreenType type = screens.ActiveScreens[i];
            if (!screens.IsScreenActive(type))
            {
                continue;
            }

            int index = (int)type;
            ButtonHandler? button = index >= 0 && index < DefaultButtons.Length ? DefaultButtons[index] : null;
            if (button != null && button.IsActiveAndEnabled)
            {
                button.OnControllerSelect();
            }

            return;
        }
    }
}
