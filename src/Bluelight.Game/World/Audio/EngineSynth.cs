using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>
/// Engine loops built from exhaust pulses: one pulse per firing, shaped by cylinder strength and
/// timing, blown through two resonant exhaust banks and a muffler. The loop holds whole engine
/// cycles so the vehicle can pitch it up with the revs without a seam.
/// </summary>
internal static class EngineSynth
{
    /// <summary>Cross-plane V8: firing at 60 Hz at pitch 1 (900 rpm), the uneven bank order gives the burble.</summary>
    public static EngineVoice PatrolCar { get; } = new()
    {
        Name = "CarEngine",
        FiringHz = 60,
        Strengths = [1.0, 0.82, 0.95, 0.88, 1.0, 0.8, 0.92, 0.86],
        Offsets = [0, 0.05, -0.04, 0.02, 0, -0.05, 0.04, -0.02],
        SecondBank = [false, true, false, false, true, false, true, true],
        CyclesPerLoop = 12,
        PulseDecay = 0.003,
        PipeTone = 1.0,
        Rasp = 0.14,
        RaspHz = 1500,
        CutoffHz = 1900,
        Peak = 0.6f,
        Seed = 0x5EED0001,
    };

    /// <summary>Inline four at idle: even pulses, brighter pipes.</summary>
    public static EngineVoice BikeIdle { get; } = BikeVoice("BikeEngineIdle", 48, 1800, 0.12, 1.8, 0, 0x5EED0002);

    /// <summary>The motorbike pulling at low revs.</summary>
    public static EngineVoice BikeLow { get; } = BikeVoice("BikeEngineLow", 55, 2400, 0.18, 2.2, 0.15, 0x5EED0003);

    /// <summary>The motorbike screaming: more rasp, more drive and an intake howl.</summary>
    public static EngineVoice BikeHigh { get; } = BikeVoice("BikeEngineHigh", 55, 3800, 0.32, 3.0, 0.45, 0x5EED0004);

    public static AudioClip Render(EngineVoice voice, int sampleRate)
    {
        var cylinders = voice.Strengths.Length;
        var cycleLength = (int)Math.Round(sampleRate * cylinders / voice.FiringHz);
        var length = cycleLength * voice.CyclesPerLoop;
        var gap = cycleLength / (double)cylinders;

        var bankA = new float[length];
        var bankB = new float[length];
        var gate = new float[length];
        var noise = new SynthNoise(voice.Seed);
        var pulseLength = (int)(voice.PulseDecay * 7 * sampleRate);

        for (var k = 0; k < cylinders * voice.CyclesPerLoop; k++)
        {
            var cylinder = k % cylinders;
            var at = (k + voice.Offsets[cylinder]) * gap;
            var strength = voice.Strengths[cylinder] * (1.0 + voice.Jitter * noise.Next());
            var target = voice.SecondBank[cylinder] ? bankB : bankA;
            var first = (int)Math.Ceiling(at);
            for (var j = 0; j < pulseLength; j++)
            {
                // The pulse shape is evaluated at its true (fractional) time so timing stays exact.
                var t = (first + j - at) / sampleRate;
                var shape = (1.0 - Math.Exp(-t / voice.PulseAttack)) * Math.Exp(-t / voice.PulseDecay);
                var index = ((first + j) % length + length) % length;
                target[index] += (float)(strength * shape);
                gate[index] += (float)(strength * shape);
            }
        }

        // Noise read round the loop so it repeats exactly with it.
        var raspNoise = new float[length];
        for (var i = 0; i < length; i++)
        {
            raspNoise[i] = noise.Next();
        }

        var pipeA = new Svf(voice.FirstBankHz, voice.BankQ, sampleRate);
        var pipeB = new Svf(voice.SecondBankHz, voice.BankQ, sampleRate);
        var bodyA = new Svf(voice.CutoffHz * 0.6, 0.7071, sampleRate);
        var bodyB = new Svf(voice.CutoffHz * 0.6, 0.7071, sampleRate);
        var rasp = new Svf(voice.RaspHz, 0.9, sampleRate);
        var howl = new Svf(voice.HowlHz, 4, sampleRate);
        var mufflerA = new Svf(voice.CutoffHz, 0.7071, sampleRate);
        var mufflerB = new Svf(voice.CutoffHz * 1.3, 0.6, sampleRate);
        var rumbleCut = new Svf(28, 0.7071, sampleRate);
        var pipeTone = (float)voice.PipeTone;
        var raspLevel = (float)voice.Rasp * 4;
        var howlLevel = (float)voice.Howl * 2;
        var drive = voice.Drive;
        var driveNorm = Math.Tanh(drive);

        var samples = ClipShaping.Circular(length, i =>
        {
            var a = bankA[i];
            var b = bankB[i];
            var y = bodyA.LowPass(a) + bodyB.LowPass(b) + pipeTone * (pipeA.BandPass(a) + pipeB.BandPass(b));

            // Valve and combustion noise only sounds while a pulse is blowing.
            var grit = rasp.BandPass(raspNoise[i]) * gate[i];
            y += raspLevel * grit;
            y += howlLevel * howl.BandPass(a + b + grit);

            y = mufflerA.LowPass(y);
            y = mufflerB.LowPass(y);
            y = rumbleCut.HighPass(y);
            return (float)(Math.Tanh(drive * y) / driveNorm);
        });

        return new AudioClip(voice.Name, ClipShaping.FinishLoop(samples, voice.Peak), sampleRate);
    }

    private static EngineVoice BikeVoice(string name, double firingHz, double cutoff, double rasp, double drive, double howl, uint seed) => new()
    {
        Name = name,
        FiringHz = firingHz,
        Strengths = [1.0, 0.93, 0.97, 0.9],
        Offsets = [0, 0.015, -0.01, 0.01],
        SecondBank = [false, true, true, false],
        CyclesPerLoop = (int)Math.Round(firingHz * 2.4 / 4),
        PulseAttack = 0.0003,
        PulseDecay = 0.0022,
        FirstBankHz = 420,
        SecondBankHz = 650,
        BankQ = 3,
        PipeTone = 1.0,
        Rasp = rasp,
        RaspHz = 2600,
        CutoffHz = cutoff,
        Drive = drive,
        Jitter = 0.08,
        Howl = howl,
        HowlHz = 980,
        Peak = 0.6f,
        Seed = seed,
    };
}
