/*
 * Pairs a bike's wheel and axle nodes with its wheel settings.
 */
namespace Bluelight.Game.Vehicles;

public class BikeWheel
{
    public ConnectWheel Wheels = new();

    public WheelSetting Setting = new();
}
