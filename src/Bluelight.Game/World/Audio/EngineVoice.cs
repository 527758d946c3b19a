namespace Bluelight.Game.World.Audio;

/// <summary>The character of one engine loop: firing rate, cylinder pattern and exhaust voicing.</summary>
internal sealed class EngineVoice
{
    public required string Name { get; init; }

    /// <summary>Firing pulses per second at pitch 1.</summary>
    public required double FiringHz { get; init; }

    /// <summary>Relative strength of each cylinder's pulse over one engine cycle (two crank turns).</summary>
    public required double[] Strengths { get; init; }

    /// <summary>Per cylinder, a nudge of its pulse in fractions of the firing gap; uneven firing is what burbles.</summary>
    public required double[] Offsets { get; init; }

    /// <summary>Per cylinder, which exhaust bank it blows into (false = first, true = second).</summary>
    public required bool[] SecondBank { get; init; }

    public int CyclesPerLoop { get; init; } = 12;

    public double PulseAttack { get; init; } = 0.0005;

    public double PulseDecay { get; init; } = 0.004;

    public double FirstBankHz { get; init; } = 160;

    public double SecondBankHz { get; init; } = 205;

    public double BankQ { get; init; } = 2;

    /// <summary>How much resonant pipe tone joins the raw pulses.</summary>
    public double PipeTone { get; init; } = 0.8;

    /// <summary>Combustion and valve noise riding on the pulses.</summary>
    public double Rasp { get; init; } = 0.08;

    public double RaspHz { get; init; } = 1800;

    /// <summary>Muffler cutoff.</summary>
    public double CutoffHz { get; init; } = 1100;

    public double Drive { get; init; } = 1.6;

    /// <summary>Pulse-to-pulse strength variation, so the loop is not a machine-gun buzz.</summary>
    public double Jitter { get; init; } = 0.05;

    /// <summary>Intake howl level (0 = none) and pitch, for the high-revving motorbike note.</summary>
    public double Howl { get; init; }

    public double HowlHz { get; init; } = 950;

    public float Peak { get; init; } = 0.6f;

    public uint Seed { get; init; } = 1;
}
