namespace Bluelight.Game.Flow.Hooks;

/// <summary>What the flow and the buttons ask of the policing manager.</summary>
public interface IFlowPolicing
{
    /// <summary>Asks the active detector to pull the nearest scanned car over.</summary>
    void TryPullover();

    void ChaseEnded();

    /// <summary>Switches the scanner to the other state (a user action).</summary>
    void ToggleANPR();

    void ANPR_Arrest();

    void ANPR_GiveTicket();

    void ANPR_Leave();

    void PoliceDatabase_Show();

    void PoliceDatabase_Close();

    /// <summary>The newly active police vehicle is adopted (before a vehicle change ends a chase).</summary>
    void RefreshVehicleCache()
    {
    }

    /// <summary>The level ends: close the stop dialog, end any chase or stop.</summary>
    void LevelCleanup()
    {
    }
}
