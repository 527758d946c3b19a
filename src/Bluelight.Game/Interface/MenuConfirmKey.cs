using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>
/// Enter confirms in the menus: it answers an open popup, or presses the main button of the screen
/// on top (PLAY on the main menu, RESUME in the pause menu...). The busy overlay takes no keys.
/// It also knows each screen's way back, which the back key presses.
/// </summary>
public class MenuConfirmKey : Behaviour
{
    [ThreadStatic]
    private static MenuConfirmKey? s_instance;

    /// <summary>The button Enter presses on each screen, indexed by screen value; empty for none.</summary>
    public ButtonHandler?[] DefaultButtons = new ButtonHandler?[(int)ScreenManager.ScreenType.ShiftReport + 1];

    /// <summary>The button the back key presses on each screen (BACK, RESUME...); empty for none.</summary>
    public ButtonHandler?[] BackButtons = new ButtonHandler?[(int)ScreenManager.ScreenType.ShiftReport + 1];

    public static MenuConfirmKey? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    public void SetDefault(ScreenManager.ScreenType screen, ButtonHandler button) => DefaultButtons[(int)screen] = button;

    public void SetBack(ScreenManager.ScreenType screen, ButtonHandler button) => BackButtons[(int)screen] = button;

    protected override void Awake()
    {
        if (Instance == null || Instance.Scene != Scene)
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

    protected override void Update()
    {
        InputState? input = Scene.Services.Get<InputState>();
        // A highlighted option takes Enter itself; pressing the default too would act twice.
        if (input == null || !input.GetKeyDown(KeyCode.Return) || ScreenOptionHighlightHandler.OwnsConfirm(Scene))
        {
            return;
        }

        ScreenOptionHighlightHandler.TakeConfirm(Scene);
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

        ButtonHandler? button = ButtonOf(DefaultButtons, TopShownScreen(screens));
        button?.OnControllerSelect();
    }

    /// <summary>The back button of the screen on top, when that screen has one and it can be pressed.</summary>
    public ButtonHandler? BackButtonOnTop()
    {
        if (ScreenOptionHighlightHandler.OverlayOnTop(Scene) is { } overlay)
        {
            return overlay.BackButton;
        }

        ScreenManager? screens = ScreenManager.Instance;
        return screens == null ? null : ButtonOf(BackButtons, TopShownScreen(screens));
    }

    /// <summary>The topmost entry that is still shown (entries of closed screens stay in the list); -1 for none.</summary>
    public static int TopShownScreen(ScreenManager screens)
    {
        for (int i = screens.ActiveScreens.Count - 1; i >= 0; i--)
        {
            ScreenManager.ScreenType type = screens.ActiveScreens[i];
            if (screens.IsScreenActive(type))
            {
                return (int)type;
            }
        }

        return -1;
    }

    private static ButtonHandler? ButtonOf(ButtonHandler?[] buttons, int screen)
    {
        ButtonHandler? button = screen >= 0 && screen < buttons.Length ? buttons[screen] : null;
        return button != null && button.IsActiveAndEnabled ? button : null;
    }
}
