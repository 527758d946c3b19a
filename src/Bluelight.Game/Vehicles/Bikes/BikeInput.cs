namespace Bluelight.Game.Vehicles;

/// <summary>The rider's controls for one frame: what the input layer would answer.</summary>
public record struct BikeInput(float Accel, float Handbrake, float Turn, float Wheelie, float Nitro);
