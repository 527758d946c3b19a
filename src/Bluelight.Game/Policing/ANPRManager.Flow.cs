using Bluelight.Engine.Scene;
using Bluelight.Game.Flow.Hooks;

namespace Bluelight.Game.Policing;

public partial class ANPRManager
{
    // The buttons' decisions close the dialog after the decision itself.
    void IFlowPolicing.ANPR_Arrest()
    {
        ANPR_Arrest();
        ANPRArrestUI_Control(false);
    }

    void IFlowPolicing.ANPR_GiveTicket()
    {
        ANPR_GiveTicket();
        ANPRArrestUI_Control(false);
    }

    void IFlowPolicing.ANPR_Leave()
    {
        ANPR_Leave();
        ANPRArrestUI_Control(false);
    }

    /// <summary>
    /// The level is left (menu, respawn, map change): no dialog may hold the time at 0 and no chase or
    /// stop may outlive it.
    /// </summary>
    public void LevelCleanup()
    {
        if (IsStopDialogOpen)
        {
            ANPRArrestUI_Control(false);
        }

        DisarmArrestArea();
        CancelWrecks();
        if (RunnerCar != null && isActiveChase)
        {
            LastChaseEnd = "level left";
        }

        ChaseEnded();
        ANPRControl(false, false);
        ClearMessages();
    }

    /// <summary>A traffic car was put away or destroyed: its card, its chase and its stop go with it.</summary>
    public void TrafficCarGone(TrafficCarPrefs prefs)
    {
        GameObject car = prefs.GameObject;
        if (prefs.ANPRCard != null && activeDetector != null && activeDetector.AffectedTrafficCarANPR.Contains(prefs.ANPRCard))
        {
            activeDetector.AffectedListControl(prefs.ANPRCard, false);
        }

        // Towing is part of an ending that is already being handled.
        if (_towing)
        {
            return;
        }

        if (RunnerCar == car && isActiveChase)
        {
            LastChaseEnd = "runner gone";
            ANPRChaseControl(null, false);
            if (RunnerCar_CarScript != null)
            {
                RunnerCar_CarScript.CarEngineTuning(0);
                RunnerCar_CarScript.isChasing = false;
            }

            RunnerCar = null;
            RunnerCar_CarScript = null;
        }

        if (ANPRReceivedDriverData != null && ANPRReceivedDriverData.DriverCar == car)
        {
            if (IsStopDialogOpen)
            {
                ANPRArrestUI_Control(false);
            }

            DisarmArrestArea();
        }
    }
}
