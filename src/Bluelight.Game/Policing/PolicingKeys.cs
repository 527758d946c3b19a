using Bluelight.Engine.Input;
using Bluelight.Engine.Scene;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Hooks;

namespace Bluelight.Game.Policing;

/// <summary>
/// The keyboard's policing keys: E (or the pad's left stick press) switches the scanner in play; while the stop dialog is open A arrests,
/// T gives a ticket, R releases the driver and D opens or closes the police database (the buttons show them;
/// the game stands still meanwhile, so A and D steer nothing).
/// </summary>
public class PolicingKeys : Behaviour
{
    public const KeyCode ScannerKey = KeyCode.E;
    public const KeyCode ArrestKey = KeyCode.A;
    public const KeyCode TicketKey = KeyCode.T;
    public const KeyCode ReleaseKey = KeyCode.R;
    public const KeyCode DatabaseKey = KeyCode.D;

    public ANPRManager? AMG;

    protected override void Start() => AMG ??= GetComponent<ANPRManager>() ?? ANPRManager.Instance;

    protected override void Update()
    {
        InputState? input = Scene.Services.Get<InputState>();
        // The pad's button is read every frame, so a press made in a menu is not taken later in play.
        bool padScanner = InputManager.Instance is { } im && im.Scene == Scene && im.GetScannerButton();
        ANPRManager? amg = AMG;
        GameManager? gm = GameManager.Instance;
        if (input == null || amg == null || gm == null || gm.IsPaused || gm.IsBackscreenOpen)
        {
            return;
        }

        IFlowPolicing flow = amg;
        if (amg.IsStopDialogOpen)
        {
            if (amg.IsDatabaseOpen)
            {
                if (input.GetKeyDown(DatabaseKey))
                {
                    flow.PoliceDatabase_Close();
                }

                return;
            }

            if (amg.ArrestButtonsShown && input.GetKeyDown(ArrestKey))
            {
                flow.ANPR_Arrest();
            }
            else if (amg.ArrestButtonsShown && input.GetKeyDown(TicketKey))
            {
                flow.ANPR_GiveTicket();
            }
            else if (input.GetKeyDown(ReleaseKey))
            {
                flow.ANPR_Leave();
            }
            else if (input.GetKeyDown(DatabaseKey))
            {
                flow.PoliceDatabase_Show();
            }

            return;
        }

        ScreenManager? screens = ScreenManager.Instance;
        if (screens != null && screens.IsIngame() && !screens.isOnLoading && (padScanner || input.GetKeyDown(ScannerKey)))
        {
            flow.ToggleANPR();
        }
    }
}
