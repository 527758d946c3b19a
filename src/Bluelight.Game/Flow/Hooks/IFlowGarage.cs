namespace Bluelight.Game.Flow.Hooks;

/// <summary>The garage and statistics dashboard operations the flow calls.</summary>
public interface IFlowGarage
{
    void ShowGarageDefault();

    void ChangeGarageCar(int vehicle);

    void AssignGaragePlayButton(int vehicle);

    /// <summary>Recomputes and writes the dashboard text.</summary>
    void DashboardShow();

    /// <summary>Stores the active vehicle's use time and top speed.</summary>
    void SaveActiveVehicleStatistics();
}
