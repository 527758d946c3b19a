using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Flow;

namespace Bluelight.Game.Controls;

/// <summary>
/// The on-screen driving controls (stick, pedals, tilt hint) step aside while the player drives with the
/// keyboard or a controller: the last input decides. A key or a pad button anywhere, or the input manager's
/// controller mode, hides them and shows the small key hints instead; the first mouse press (or finger) on the
/// driving area, that is on the view and not on one of the buttons that always stay (scanner, siren, camera,
/// pause, reset), brings them back. Presses in the menus do not count: they are on menu buttons.
/// </summary>
public class TouchControlsPresence : Behaviour
{
    /// <summary>The container of every touch driving control, both hands.</summary>
    public GameObject? DrivingControls;

    /// <summary>The key hints shown in their place.</summary>
    public GameObject? KeyHints;

    public bool ControlsShown { get; private set; } = true;

    protected override void Start() => Apply();

    protected override void Update()
    {
        InputState? input = Scene.Services.Get<InputState>();
        if (input == null)
        {
            return;
        }

        bool mouseDown = input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2);
        bool keysOrPad = (input.AnyKeyDown && !mouseDown) || (InputManager.Instance is { } im && im.Scene == Scene && im.IsControllerActive);
        if (keysOrPad)
        {
            Show(false);
        }
        else if (!ControlsShown && PressOnDrivingArea(input))
        {
            Show(true);
        }
    }

    public void Show(bool shown)
    {
        if (shown == ControlsShown)
        {
            return;
        }

        ControlsShown = shown;
        Apply();
        if (shown)
        {
            // The control method may have changed while the controls were away.
            GameManager? gm = GameManager.Instance;
            if (gm != null && gm.Scene == Scene)
            {
                gm.SetControlMethod(gm.SelectedControlMethod);
            }
        }
    }

    private void Apply()
    {
        DrivingControls?.SetActive(ControlsShown);
        KeyHints?.SetActive(!ControlsShown);
    }

    private bool PressOnDrivingArea(InputState input)
    {
        ScreenManager? screens = ScreenManager.Instance;
        if (screens == null || screens.Scene != Scene || !screens.IsIngame())
        {
            return false;
        }

        UISystem? ui = Scene.Services.Get<UISystem>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && (ui == null || IsDrivingArea(ui.Raycast(t.Position))))
            {
                return true;
            }
        }

        return false;
    }

    // The view itself, or a part of the in-game screen that does not take presses of its own.
    private static bool IsDrivingArea(Widget? hit) => hit == null || !HasPointerHandler(hit.GameObject);

    private static bool HasPointerHandler(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler or IDragHandler)
            {
                return true;
            }
        }

        return false;
    }
}
