using System.Runtime.CompilerServices;
using Bluelight.Engine.Input;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Interface;

/// <summary>
/// Turns a screen's buttons into a ring of options for a controller and the keyboard: a step moves the
/// highlight on or back, wrapping at both ends, and confirm performs the highlighted button. Only the
/// handler of what is on top acts; while the popup is open only the popup's handler does.
/// <para>Put it on the screen's root (it resets each time the screen is shown) and fill
/// <see cref="Buttons"/> in navigation order.</para>
/// </summary>
public class ScreenOptionHighlightHandler : Behaviour
{
    public static readonly Color SpriteHighlight = new(0.53f, 0.25f, 0f, 0.59f);

    // Per scene and held weakly, so a scene that is simply dropped (as tests do) takes its handlers with it.
    private static readonly ConditionalWeakTable<Scene, List<ScreenOptionHighlightHandler>> s_enabled = new();

    [ThreadStatic]
    private static Scene? s_confirmScene;

    [ThreadStatic]
    private static int s_confirmFrame;

    public List<ScreenButtons> Buttons = new();

    public int SelectedID;

    public bool IsSetup;

    public int StartingSelection;

    public bool IsPopupMessage;

    public ScreenManager.ScreenType ScreenType;

    /// <summary>Lies over the screens (star screen, stop dialog): acts instead of the screen under it.</summary>
    public bool IsOverlay;

    /// <summary>An overlay that belongs to one screen acts only while that screen is on top.</summary>
    public bool OverlayNeedsScreen;

    /// <summary>What the back key presses while this overlay is on top; none leaves the overlay open.</summary>
    public ButtonHandler? BackButton;

    /// <summary>Left and right step too (the garage keeps them for the vehicle choice).</summary>
    public bool HorizontalKeys = true;

    // The highlight was called up by the keyboard, so no controller is needed to keep it.
    private bool _byKeyboard;

    /// <summary>The highlighted option's object name, or empty.</summary>
    public string HighlightedName
        => SelectedID >= 0 && SelectedID < Buttons.Count && IsSetup ? Buttons[SelectedID].Name : string.Empty;

    /// <summary>The handler that acts this frame, if any (for the dump and the Enter key).</summary>
    public static ScreenOptionHighlightHandler? ActingIn(Scene scene)
    {
        if (!s_enabled.TryGetValue(scene, out List<ScreenOptionHighlightHandler>? all))
        {
            return null;
        }

        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Scene == scene && all[i].IsActing())
            {
                return all[i];
            }
        }

        return null;
    }

    /// <summary>The overlay on top, whose back button (or none) answers the back key instead of the screen below.</summary>
    public static ScreenOptionHighlightHandler? OverlayOnTop(Scene scene)
    {
        if (PopupShown(scene))
        {
            return null;
        }

        return TopOverlay(scene, TopScreen(scene));
    }

    /// <summary>
    /// Whether Enter is the handlers' this frame: a confirm was already taken, a highlight is up, or a
    /// controller is there (the handler confirms its option). Then the Enter key's default stays out.
    /// </summary>
    public static bool OwnsConfirm(Scene scene)
    {
        if (ConfirmTaken(scene))
        {
            return true;
        }

        ScreenOptionHighlightHandler? acting = ActingIn(scene);
        if (acting == null)
        {
            return false;
        }

        return (acting.IsSetup && acting.SelectedID >= 0) || Controller(scene) is { IsControllerAvailable: true };
    }

    /// <summary>Marks this frame's confirm as used, so a screen shown by it does not confirm again.</summary>
    public static void TakeConfirm(Scene scene)
    {
        s_confirmScene = scene;
        s_confirmFrame = scene.Time.FrameCount;
    }

    private static bool ConfirmTaken(Scene scene) => s_confirmScene == scene && s_confirmFrame == scene.Time.FrameCount;

    protected override void OnEnable()
    {
        List<ScreenOptionHighlightHandler> enabled = s_enabled.GetValue(Scene, static _ => new List<ScreenOptionHighlightHandler>());
        enabled.Remove(this);
        enabled.Add(this);
        IsSetup = false;
        _byKeyboard = false;
        SelectedID = StartingSelection;
        if (Controller(Scene) is { IsControllerAvailable: true })
        {
            ChangeSelection();
        }
        else
        {
            SelectedID = -1;
            ChangeSelection();
            IsSetup = false;
        }
    }

    protected override void OnDisable()
    {
        Forget();
        _byKeyboard = false;
    }

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        if (s_enabled.TryGetValue(Scene, out List<ScreenOptionHighlightHandler>? enabled))
        {
            enabled.Remove(this);
        }
    }

    protected override void Update()
    {
        if (!IsActing())
        {
            return;
        }

        InputManager? im = Controller(Scene);
        bool controller = im is { IsControllerAvailable: true };
        float nav = 0f;
        if (controller)
        {
            _byKeyboard = false;
            if (!IsSetup)
            {
                SelectedID = StartingSelection;
                ChangeSelection();
            }

            nav = im!.MenuNavigationThisFrame;
        }
        else if (IsSetup && !_byKeyboard)
        {
            SelectedID = -1;
            ChangeSelection();
            IsSetup = false;
        }

        int key = KeyStep();
        if (key != 0 && !controller && !IsSetup)
        {
            // The first key press shows the highlight where it starts; the next ones move it.
            _byKeyboard = true;
            SelectedID = StartingSelection;
            ChangeSelection();
            key = 0;
        }

        if (nav == 0f)
        {
            nav = key;
        }

        if (IsSetup && SelectedID >= 0 && !Buttons[SelectedID].IsShown)
        {
            SelectedID = Next(SelectedID, 1);
            ChangeSelection();
        }

        if (nav > 0f)
        {
            SelectedID = Next(SelectedID, 1);
            ChangeSelection();
        }
        else if (nav < 0f)
        {
            SelectedID = Next(SelectedID, -1);
            ChangeSelection();
        }
        else if (im != null && im.MenuConfirmThisFrame && IsSetup && !ConfirmTaken(Scene))
        {
            Confirm();
        }
    }

    /// <summary>Performs the highlighted option; nothing when none is highlighted or it is hidden.</summary>
    public void Confirm()
    {
        if (SelectedID < 0 || SelectedID >= Buttons.Count || !Buttons[SelectedID].IsShown)
        {
            return;
        }

        TakeConfirm(Scene);
        ScreenButtons option = Buttons[SelectedID];
        if (option.ButtonEvent != null)
        {
            option.ButtonEvent.OnControllerSelect();
        }
        else
        {
            option.OtherEvent?.Invoke();
        }
    }

    /// <summary>Whether this ring takes input this frame (its screen on top, no popup or overlay over it).</summary>
    public bool IsActingNow => IsActing();

    /// <summary>Puts the highlight on an option as if walked there (a pointer picked it); kept without a controller too.</summary>
    public void Highlight(int index)
    {
        if (index < 0 || index >= Buttons.Count)
        {
            return;
        }

        _byKeyboard = Controller(Scene) is not { IsControllerAvailable: true };
        SelectedID = index;
        ChangeSelection();
    }

    /// <summary>Draws the highlight on <see cref="SelectedID"/> and every other option in its normal colour.</summary>
    public void ChangeSelection()
    {
        if (SelectedID >= Buttons.Count)
        {
            SelectedID = Buttons.Count == 0 ? -1 : 0;
        }

        for (int i = 0; i < Buttons.Count; i++)
        {
            Buttons[i].Paint(i == SelectedID, SpriteHighlight);
        }

        IsSetup = true;
    }

    // The next shown option in the direction, wrapping at both ends; where it was when none is shown.
    private int Next(int from, int direction)
    {
        int count = Buttons.Count;
        if (count == 0)
        {
            return -1;
        }

        int i = from < 0 ? (direction > 0 ? -1 : 0) : from;
        for (int n = 0; n < count; n++)
        {
            i = ((i + direction) % count + count) % count;
            if (Buttons[i].IsShown)
            {
                return i;
            }
        }

        return from;
    }

    private int KeyStep()
    {
        InputState? input = Scene.Services.Get<InputState>();
        if (input == null)
        {
            return 0;
        }

        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S) || (HorizontalKeys && input.GetKeyDown(KeyCode.RightArrow)))
        {
            return 1;
        }

        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W) || (HorizontalKeys && input.GetKeyDown(KeyCode.LeftArrow)))
        {
            return -1;
        }

        return 0;
    }

    private bool IsActing()
    {
        if (!IsActiveAndEnabled || ClickLockManager.Instance is { isVisible: true } cl && cl.Scene == Scene)
        {
            return false;
        }

        bool popup = PopupShown(Scene);
        if (IsPopupMessage)
        {
            return popup;
        }

        if (popup)
        {
            return false;
        }

        int top = TopScreen(Scene);
        ScreenOptionHighlightHandler? overlay = TopOverlay(Scene, top);
        return IsOverlay ? overlay == this : overlay == null && top == (int)ScreenType;
    }

    private static ScreenOptionHighlightHandler? TopOverlay(Scene scene, int top)
    {
        if (!s_enabled.TryGetValue(scene, out List<ScreenOptionHighlightHandler>? all))
        {
            return null;
        }

        for (int i = all.Count - 1; i >= 0; i--)
        {
            ScreenOptionHighlightHandler h = all[i];
            if (h.Scene == scene && h.IsOverlay && h.IsActiveAndEnabled && (!h.OverlayNeedsScreen || top == (int)h.ScreenType))
            {
                return h;
            }
        }

        return null;
    }

    private static int TopScreen(Scene scene)
    {
        ScreenManager? screens = ScreenManager.Instance;
        return screens != null && screens.Scene == scene ? MenuConfirmKey.TopShownScreen(screens) : -1;
    }

    private static bool PopupShown(Scene scene) => MessagePopupManager.Instance is { IsShown: true } p && p.Scene == scene;

    private static InputManager? Controller(Scene scene) => InputManager.Instance is { } im && im.Scene == scene ? im : null;
}
