/*
 * Renders the menu tune offline into one looping clip. Render turns the tempo into a fractional
 * number of samples per beat, has each part written in parallel into its own buffer, then folds,
 * sums and saturates them. The Render methods walk the note tables and pass the Add methods start
 * and duration in samples, not seconds. Buffers are longer than the loop by a tail that catches
 * late releases, and Fold must move this tail to the front before the lead's echo or the final
 * saturation runs.
 */
using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>
/// The menu tune: twelve bars in A minor at 108 beats a minute (about 27 s), a driving
/// eighth-note bass, soft pad chords, a plucked arpeggio in the second half, a simple lead
/// with an echo, and light drums. Everything that rings past the last bar is folded back
/// onto the first, so the loop has no seam.
/// </summary>
internal static class MenuMusicSynth
{
    /// <summary>
    /// Roots and Chords hold one entry per bar and are indexed up to this count, so raising it
    /// needs more entries in both; Melody names its bars explicitly and would just stay silent
    /// there.
    /// </summary>
    private const int Bars = 12;
    private const double Bpm = 108;

    // Bass root (MIDI) and pad voicing per bar: Am F C G | Am F G E | Dm F G E7.
    private static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 43, 40, 38, 41, 43, 40];

    private static readonly int[][] Chords =
    [
        [57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62],
        [57, 60, 64], [57, 60, 65], [55, 59, 62], [56, 59, 64],
        [57, 62, 65], [57, 60, 65], [55, 59, 62], [56, 59, 62],
    ];

    // Lead line: bar, beat in the bar, length in beats, MIDI note.
    private static readonly (int Bar, double Beat, double Beats, int Note)[] Melody =
    [
        (0, 0, 1.5, 76), (0, 1.5, 0.5, 74), (0, 2, 1, 72), (0, 3, 1, 71),
        (1, 0, 3, 69), (1, 3, 0.5, 72), (1, 3.5, 0.5, 74),
        (2, 0, 1.5, 76), (2, 1.5, 0.5, 79), (2, 2, 2, 76),
        (3, 0, 1.5, 74), (3, 1.5, 0.5, 72), (3, 2, 2, 71),
        (4, 0, 1.5, 76), (4, 1.5, 0.5, 74), (4, 2, 1, 72), (4, 3, 1, 76),
        (5, 0, 1.5, 77), (5, 1.5, 0.5, 76), (5, 2, 2, 72),
        (6, 0, 1, 74), (6, 1, 1, 79), (6, 2, 1, 77), (6, 3, 1, 74),
        (7, 0, 2, 68), (7, 2, 1, 71), (7, 3, 1, 74),
        (8, 0, 1.5, 77), (8, 1.5, 0.5, 76), (8, 2, 2, 74),
        (9, 0, 1.5, 72), (9, 1.5, 0.5, 74), (9, 2, 2, 77),
        (10, 0, 1.5, 79), (10, 1.5, 0.5, 77), (10, 2, 1, 74), (10, 3, 1, 71),
        (11, 0, 2, 76), (11, 2, 1, 74), (11, 3, 1, 71),
    ];

    // Eighth-note bass figure: semitones above the root and accent.
    private static readonly int[] BassSteps = [0, 0, 12, 0, 0, 0, 12, 7];

    /// <summary>
    /// Read with the same step index as BassSteps, so both tables need eight entries.
    /// </summary>
    private static readonly double[] BassAccents = [1.0, 0.7, 0.85, 0.7, 0.95, 0.7, 0.85, 0.75];

    /// <summary>
    /// Indexes into the bar's three-note chord; 3 lies past its end and stands for the first note
    /// two octaves up. For 57, 60, 64 the bar plays 69, 72, 76, 72, 81, 72, 76, 72.
    /// </summary>
    private static readonly int[] ArpOrder = [0, 1, 2, 1, 3, 1, 2, 1];

    public static AudioClip Render(int sampleRate)
    {
        // Kept fractional, with rounding only at each note's start, so errors don't pile up over
        // the bars. At 44100 Hz a beat is 24500 samples and the loop 1,176,000; at 48000 Hz a beat
        // is 26666.67 samples.
        var beat = sampleRate * 60.0 / Bpm;
        var length = (int)Math.Round(beat * 4 * Bars);
        // Must cover the longest ring past the last bar, since the note writers don't check the
        // buffer's end. The pads need the most of them, with a 0.5 s release after the final beat.
        var tail = ClipShaping.Samples(2.0, sampleRate);
        var size = length + tail;

        // The parts are independent, so they render side by side; each keeps its own noise seed.
        float[] bass = [], pads = [], arp = [], drums = [], lead = [];
        // Invoke returns only when all five parts are done, so the buffers are complete below.
        // Each task writes its own array; adding into a shared one would race. The lead is folded
        // inside its task because Echo reads just the first length samples and would miss the
        // tail.
        Parallel.Invoke(
            () => bass = RenderBass(size, sampleRate, beat),
            () => pads = RenderPads(size, sampleRate, beat),
            () => arp = RenderArpeggio(size, sampleRate, beat),
            () => drums = RenderDrums(size, sampleRate, beat),
            () => lead = Echo(Fold(RenderLead(size, sampleRate, beat), length), length, (int)Math.Round(beat * 0.75), sampleRate));

        // Fold works in place, so its return value can be dropped here. The lead was folded before
        // its echo and must not be folded again.
        Fold(bass, length);
        Fold(pads, length);
        Fold(arp, length);
        Fold(drums, length);
        // Summing comes before the tanh because saturation is not linear: folding a tail in
        // afterwards would not match the sound of a continuous loop. A sum of 0.5 stays near 0.5,
        // while 1.0 is pressed down to 0.8.
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            // A touch of bus saturation glues the parts together.
            samples[i] = (float)Math.Tanh(1.1 * (bass[i] + pads[i] + arp[i] + drums[i] + lead[i]));
        }

        return new AudioClip("MenuMusic", ClipShaping.FinishLoop(samples, 0.7f), sampleRate);
    }

    private static float[] RenderBass(int size, int sampleRate, double beat)
    {
        var buffer = new float[size];
        var noise = new SynthNoise(0x3E0001);
        for (var bar = 0; bar < Bars; bar++)
        {
            for (var step = 0; step < 8; step++)
            {
                var hz = Wave.MidiToHz(Roots[bar] + BassSteps[step]);
                // The small random change feeds both loudness and filter opening in AddBass, so a
                // harder note is also a brighter one.
                var accent = BassAccents[step] * (1 + 0.04 * noise.Next());
                // The note holds for 0.4 beat (0.222 s) and releases in 0.025 s, which ends before
                // the next step at 0.278 s, so bass notes never overlap.
                AddBass(buffer, sampleRate, (bar * 4 + step * 0.5) * beat, beat / 2 * 0.8, hz, accent);
            }
        }

        return buffer;
    }

    private static float[] RenderPads(int size, int sampleRate, double beat)
    {
        var buffer = new float[size];
        for (var bar = 0; bar < Bars; bar++)
        {
            foreach (var note in Chords[bar])
            {
                // Held for the full bar, so the release sounds under the next chord's slow attack
                // and the two crossfade.
                AddPad(buffer, sampleRate, bar * 4 * beat, beat * 4, Wave.MidiToHz(note));
            }
        }

        return buffer;
    }

    /// <summary>The arpeggio joins for the last eight bars, lifting the tune before it comes round again.</summary>
    private static float[] RenderArpeggio(int size, int sampleRate, double beat)
    {
        var buffer = new float[size];
        for (var bar = 4; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            for (var step = 0; step < 8; step++)
            {
                var index = ArpOrder[step];
                var note = index < chord.Length ? chord[index] + 12 : chord[0] + 24;
                AddPluck(buffer, sampleRate, (bar * 4 + step * 0.5) * beat, Wave.MidiToHz(note), step % 2 == 0 ? 1.0 : 0.75);
            }
        }

        return buffer;
    }

    private static float[] RenderDrums(int size, int sampleRate, double beat)
    {
        var buffer = new float[size];
        var noise = new SynthNoise(0x3E0002);
        // The kit's sounds are made once and reused for every hit; Mix scales them while adding
        // and leaves the arrays unchanged.
        var kit = new DrumKit(sampleRate, ref noise);
        for (var bar = 0; bar < Bars; bar++)
        {
            AddDrums(buffer, kit, bar, bar * 4 * beat, beat);
        }

        return buffer;
    }

    private static float[] RenderLead(int size, int sampleRate, double beat)
    {
        var buffer = new float[size];
        foreach (var (bar, at, beats, note) in Melody)
        {
            // The first phrase is played softer, so the tune builds.
            var level = bar < 4 ? 0.75 : 1.0;
            // Bar and beat combine into one position: bar 3, beat 1.5 is beat 13.5, or sample
            // 330,750 at 44100 Hz.
            AddLead(buffer, sampleRate, (bar * 4 + at) * beat, beats * beat, Wave.MidiToHz(note), level);
        }

        return buffer;
    }

    /// <summary>Adds whatever rang past the loop's end back onto its start.</summary>
    private static float[] Fold(float[] buffer, int length)
    {
        // Added in place while the tail itself stays, so a second call would add it twice. The
        // tail must be no longer than the loop, as it is wrapped once only.
        for (var i = length; i < buffer.Length; i++)
        {
            buffer[i - length] += buffer[i];
        }

        return buffer;
    }

    /// <summary>Dotted-eighth echo, run round the loop so repeats from the last bar land in the first.</summary>
    private static float[] Echo(float[] dry, int length, int delay, int sampleRate)
    {
        // A ring buffer of exactly one delay: the slot is read before it is overwritten, so it
        // returns what went in delay samples earlier. Successive repeats come out at 0.35, 0.133
        // and 0.05 of the dry level, each also darker because the low-pass sits in the feedback
        // path.
        var line = new float[delay];
        var position = 0;
        var darken = new Svf(2200, 0.7071, sampleRate);
        return ClipShaping.Circular(length, i =>
        {
            var repeat = line[position];
            line[position] = dry[i] + 0.38f * darken.LowPass(repeat);
            position = (position + 1) % delay;
            return dry[i] + 0.35f * repeat;
        });
    }

    private static void AddBass(float[] buffer, int sampleRate, double at, double duration, double hz, double accent)
    {
        var first = (int)Math.Round(at);
        var hold = (int)duration;
        var release = ClipShaping.Samples(0.025, sampleRate);
        var filter = new Svf(800, 1.2, sampleRate);
        var dt = hz / sampleRate;
        var phase = 0.0;
        var sub = 0.0;
        // With an infinite decay the envelope is attack only, rising from exactly 0. It advances
        // on each Next call, so it must be called once per sample.
        var onset = new Envelope(0.003, double.PositiveInfinity, sampleRate);
        var pluck = 1.0;
        var pluckStep = OneShotParts.Decay(0.08, sampleRate);
        var sweep = 1.0;
        var sweepStep = OneShotParts.Decay(0.06, sampleRate);
        for (var j = 0; j < hold + release; j++)
        {
            // The cutoff moves slowly enough to retune every few samples.
            if ((j & 15) == 0)
            {
                // At accent 1 the cutoff sweeps from 1350 Hz towards 250 Hz, at 0.7 from 1020 Hz.
                // Sample 0 passes the test too, so the constructor's 800 Hz is never heard.
                filter.Tune(250 + 1100 * accent * sweep, 1.2, sampleRate);
            }

            // Starts the release at exactly 1 and runs down to one step above 0, so neither end of
            // it clicks.
            var gate = j < hold ? 1.0 : 1.0 - (j - hold) / (double)release;
            var envelope = onset.Next() * (0.75 + 0.25 * pluck) * gate;
            var y = filter.LowPass((float)Wave.Saw(phase, dt)) + 0.45 * Wave.Sine(sub);
            buffer[first + j] += (float)(0.25 * accent * envelope * y);
            phase = Wave.Wrap(phase + dt);
            // Half the phase step puts the sine an octave below the saw.
            sub = Wave.Wrap(sub + dt * 0.5);
            pluck *= pluckStep;
            sweep *= sweepStep;
        }
    }

    private static void AddPad(float[] buffer, int sampleRate, double at, double duration, double hz)
    {
        var first = (int)Math.Round(at);
        var hold = (int)duration;
        var release = ClipShaping.Samples(0.5, sampleRate);
        var filter = new Svf(1400, 0.7071, sampleRate);
        // Seven cents up for one saw and down for the other. At 220 Hz they run at about 220.9 and
        // 219.1 Hz and beat slowly, which gives the pad its movement.
        var detune = Math.Pow(2, 7 / 1200.0);
        var dtA = hz * detune / sampleRate;
        var dtB = hz / detune / sampleRate;
        var phaseA = 0.0;
        // An offset start keeps the two saws from beginning every note in step.
        var phaseB = 0.37;
        var swell = new Envelope(0.12, double.PositiveInfinity, sampleRate);
        var fade = 1.0;
        var fadeStep = OneShotParts.Decay(0.15, sampleRate);
        for (var j = 0; j < hold + release; j++)
        {
            var level = swell.Next();
            if (j >= hold)
            {
                // The exponential shapes the fade but would not reach zero by itself; the linear
                // ramp closes the rest. Since fade is stepped after use, the first release sample
                // continues at full level.
                level *= fade * (1.0 - (j - hold) / (double)release);
                fade *= fadeStep;
            }

            var y = filter.LowPass((float)(Wave.Saw(phaseA, dtA) + Wave.Saw(phaseB, dtB)));
            buffer[first + j] += (float)(0.05 * level * y);
            phaseA = Wave.Wrap(phaseA + dtA);
            phaseB = Wave.Wrap(phaseB + dtB);
        }
    }

    private static void AddPluck(float[] buffer, int sampleRate, double at, double hz, double accent)
    {
        var first = (int)Math.Round(at);
        // The length is fixed at five decay times, whatever the step. At 0.6 s against 0.278 s per
        // step, up to three plucks sound together.
        var count = ClipShaping.Samples(0.6, sampleRate);
        var phase = 0.0;
        var envelope = new Envelope(0.002, 0.12, sampleRate);
        for (var j = 0; j < count; j++)
        {
            var y = 0.7 * Wave.Triangle(phase) + 0.3 * Wave.Sine(2 * phase);
            buffer[first + j] += (float)(0.15 * accent * envelope.Next() * y);
            phase = Wave.Wrap(phase + hz / sampleRate);
        }
    }

    private static void AddLead(float[] buffer, int sampleRate, double at, double duration, double hz, double level)
    {
        var first = (int)Math.Round(at);
        // Holding 92 % separates repeated notes, but the 0.08 s release is longer than that gap
        // for notes under a second, so these still run slightly into the next.
        var hold = (int)(duration * 0.92);
        var release = ClipShaping.Samples(0.08, sampleRate);
        var filter = new Svf(2500, 0.7071, sampleRate);
        var phase = 0.0;
        var vibratoPhase = 0.0;
        var onset = new Envelope(0.015, double.PositiveInfinity, sampleRate);
        var fade = 1.0;
        var fadeStep = OneShotParts.Decay(0.02, sampleRate);
        for (var j = 0; j < hold + release; j++)
        {
            var t = j / (double)sampleRate;

            // Vibrato fades in once the note has settled, as a player would do it.
            var depth = 0.004 * Math.Clamp((t - 0.15) / 0.2, 0, 1);
            // Depth grows from 0 at 0.15 s to 0.4 %, about 7 cents, at 0.35 s. A half-beat note is
            // over by 0.34 s and never gets the full depth.
            var dt = hz * (1 + depth * Wave.Triangle(vibratoPhase)) / sampleRate;
            var gate = onset.Next();
            if (j >= hold)
            {
                gate *= fade * (1.0 - (j - hold) / (double)release);
                fade *= fadeStep;
            }

            var y = filter.LowPass((float)(0.5 * Wave.Square(phase, dt) + 0.5 * Wave.Triangle(phase)));
            buffer[first + j] += (float)(0.18 * level * gate * y);
            phase = Wave.Wrap(phase + dt);
            vibratoPhase = Wave.Wrap(vibratoPhase + 5.0 / sampleRate);
        }
    }

    private static void AddDrums(float[] buffer, DrumKit kit, int bar, double barStart, double beat)
    {
        // Beats count from 0 within the bar, so the snare on 1 and 3 is the usual backbeat.
        int At(double beats) => (int)Math.Round(barStart + beats * beat);

        Mix(buffer, kit.Kick, At(0), 1.0);
        Mix(buffer, kit.Kick, At(2), 0.9);
        if (bar % 2 == 1)
        {
            Mix(buffer, kit.Kick, At(2.5), 0.7);
        }

        Mix(buffer, kit.Snare, At(1), 1.0);
        if (bar == Bars - 1)
        {
            // A soft fill rolls back into the top of the loop.
            for (var k = 0; k < 4; k++)
            {
                // Four sixteenths replace the last bar's final snare and grow from 0.45 to 0.9,
                // leading into the crash on the first bar.
                Mix(buffer, kit.Snare, At(3 + k * 0.25), 0.45 + 0.15 * k);
            }
        }
        else
        {
            Mix(buffer, kit.Snare, At(3), 1.0);
        }

        for (var step = 0; step < 8; step++)
        {
            var offBeat = step % 2 == 1;
            var open = offBeat && step == 7 && bar % 4 == 3;
            // The open hat falls on the last eighth of bars 3, 7 and 11, just before the crash
            // that opens the next group of four.
            Mix(buffer, open ? kit.OpenHat : kit.Hat, At(step * 0.5), offBeat ? 1.0 : 0.6);
        }

        if (bar % 4 == 0)
        {
            Mix(buffer, kit.Crash, At(0), 1.0);
        }
    }

    private static void Mix(float[] buffer, float[] hit, int at, double level)
    {
        // Cuts a hit that would run past the buffer; a start beyond the end gives a negative count
        // and adds nothing.
        var count = Math.Min(hit.Length, buffer.Length - at);
        for (var j = 0; j < count; j++)
        {
            buffer[at + j] += (float)(level * hit[j]);
        }
    }
}
