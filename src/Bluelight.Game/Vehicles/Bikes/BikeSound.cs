using Bluelight.Engine.Audio;

namespace Bluelight.Game.Vehicles;

/// <summary>A motorbike's sound sources, its three sirens among them.</summary>
public class BikeSound
{
    public AudioSource? IdleEngine;

    public AudioSource? LowEngine;

    public AudioSource? HighEngine;

    public AudioSource? LowCrash;

    public AudioSource? Nitro;

    public AudioSource? SwitchGear;

    public AudioSource? StingerSiren;

    public AudioSource? WailSiren;

    public AudioSource? YelpSiren;
}
