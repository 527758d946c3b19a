namespace Bluelight.Game.Policing;

/// <summary>Test aid: how a driver answers the next pull-over request, whatever the chance says.</summary>
public enum DriverForce
{
    /// <summary>The chance decides.</summary>
    None,

    /// <summary>The driver stops.</summary>
    Stops,

    /// <summary>The driver flees (given an offence).</summary>
    Runner,
}
