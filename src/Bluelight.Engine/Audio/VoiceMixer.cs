/*
 * Keeps a fixed array of voice slots that callers reach only through integer ids. Play fills a
 * slot and returns its id; the calls that take an id look it up with TryGet and do nothing, or
 * return false or 0, once that voice has ended or been replaced. Play positions move in either
 * Mix, which also renders sound, or Advance, which only counts time; driving both would move
 * voices twice. Both use Wrap to loop or end a voice, and ending one means resetting its slot to
 * default. Slots are read and written under one lock, and the private helpers that touch them rely
 * on their caller holding it.
 */
namespace Bluelight.Engine.Audio;

/// <summary>
/// The voices of a device and their mixing: per-voice pitch by resampling, volume, pan and seamless loops.
/// Thread-safe, so an audio thread can <see cref="Mix"/> while the game changes voices. Without a sound
/// card, <see cref="Advance"/> moves the play positions on with the frame clock instead.
/// </summary>
public sealed class VoiceMixer
{
    public const int DefaultCapacity = 64;

    /// <summary>
    /// Guards _voices, _generation and _startCounter; _mixedFrames goes through Interlocked
    /// instead, so reading it never waits for a mix.
    /// </summary>
    private readonly object _sync = new();
    private readonly Voice[] _voices;
    private int _generation = 1;
    private long _startCounter;
    private long _mixedFrames;

    public VoiceMixer(int capacity = DefaultCapacity)
    {
        // The upper limit of 1024 matches the 10 bits an id reserves for the slot number; raising
        // it means changing the shift in Play and the mask in TryGet too.
        _voices = new Voice[Math.Clamp(capacity, 1, 1024)];
    }

    public int Capacity => _voices.Length;

    /// <summary>
    /// Applied in Mix only, where it is clamped to 0..4; a change reaches the voices through their
    /// gain ramp.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Output frames produced by <see cref="Mix"/> so far (how much sound the card has taken).</summary>
    public long MixedFrames => Interlocked.Read(ref _mixedFrames);

    /// <summary>
    /// Paused voices count as active, since they still hold their slot.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            lock (_sync)
            {
                int n = 0;
                foreach (Voice v in _voices)
                {
                    n += v.Active ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <summary>Starts a voice; when every slot is busy the oldest non-looping voice gives way. 0 = refused.</summary>
    public int Play(AudioClip clip, in VoiceParams p, float startTime = 0f)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return 0;
        }

        lock (_sync)
        {
            int slot = FreeSlot();
            if (slot < 0)
            {
                return 0;
            }

            int gen = _generation++;
            if (_generation > 0x7FFFFF)
            {
                _generation = 1;
            }

            // Must be a ref: Voice is a struct, so a plain local would change a copy. Resetting it
            // first drops the pause flag and gains of a voice that gave way.
            ref Voice v = ref _voices[slot];
            v = default;
            v.Active = true;
            v.Clip = clip;
            v.Params = Sanitise(p);
            // Position counts the clip's own samples, not output frames: 0.5 s into a 44100 Hz
            // clip is 22050. The clamp allows the very end, where a non-looping voice ends on the
            // next Mix or Advance.
            v.Position = Math.Clamp(startTime, 0f, clip.Length) * (double)clip.SampleRate;
            // Generation above, slot in the low 10 bits: generation 3 in slot 5 gives 3 * 1024 + 5
            // = 3077. Reusing the slot changes the generation, so the older id no longer matches.
            v.Id = (gen << 10) | slot;
            v.StartOrder = ++_startCounter;
            v.GainsPrimed = false;
            return v.Id;
        }
    }

    public void SetParams(int id, in VoiceParams p)
    {
        lock (_sync)
        {
            if (TryGet(id, out int slot))
            {
                // GainL and GainR are left alone, so the next Mix glides from the old loudness to
                // the new one.
                _voices[slot].Params = Sanitise(p);
            }
        }
    }

    public void Stop(int id)
    {
        lock (_sync)
        {
            if (TryGet(id, out int slot))
            {
                _voices[slot] = default;
            }
        }
    }

    public void StopAll()
    {
        lock (_sync)
        {
            Array.Clear(_voices);
        }
    }

    public void Pause(int id) => SetPaused(id, true);

    public void Resume(int id) => SetPaused(id, false);

    public bool IsPlaying(int id)
    {
        lock (_sync)
        {
            return TryGet(id, out _);
        }
    }

    public bool IsPaused(int id)
    {
        lock (_sync)
        {
            return TryGet(id, out int slot) && _voices[slot].Paused;
        }
    }

    public float GetTime(int id)
    {
        lock (_sync)
        {
            return TryGet(id, out int slot) ? (float)(_voices[slot].Position / _voices[slot].Clip!.SampleRate) : 0f;
        }
    }

    public void SetTime(int id, float seconds)
    {
        lock (_sync)
        {
            if (TryGet(id, out int slot))
            {
                AudioClip clip = _voices[slot].Clip!;
                _voices[slot].Position = Math.Clamp(seconds, 0f, clip.Length) * (double)clip.SampleRate;
            }
        }
    }

    /// <summary>Moves every playing voice on by <paramref name="seconds"/> of real time, ending clips that played out.</summary>
    public void Advance(float seconds)
    {
        // Written as a negation so that NaN is turned away along with zero and negative times.
        if (!(seconds > 0f))
        {
            return;
        }

        lock (_sync)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                ref Voice v = ref _voices[i];
                if (!v.Active || v.Paused)
                {
                    continue;
                }

                AudioClip clip = v.Clip!;
                v.Position += seconds * v.Params.Pitch * clip.SampleRate;
                Wrap(ref v, clip.Samples.Length);
            }
        }
    }

    /// <summary>Adds every voice into <paramref name="stereo"/> (interleaved left/right floats) at <paramref name="outputRate"/>.</summary>
    public void Mix(Span<float> stereo, int outputRate)
    {
        // Voices add to the buffer, so it has to start at zero; this also leaves silence when Mix
        // returns early.
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0 || outputRate <= 0)
        {
            return;
        }

        lock (_sync)
        {
            float master = Math.Clamp(MasterVolume, 0f, 4f);
            for (int i = 0; i < _voices.Length; i++)
            {
                ref Voice v = ref _voices[i];
                if (v.Active && !v.Paused)
                {
                    MixVoice(ref v, stereo, frames, outputRate, master);
                }
            }
        }

        // Clamping waits until all voices are summed, because loud voices may cancel each other
        // out.
        for (int i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }

        Interlocked.Add(ref _mixedFrames, frames);
    }

    private static void MixVoice(ref Voice v, Span<float> stereo, int frames, int outputRate, float master)
    {
        AudioClip clip = v.Clip!;
        float[] s = clip.Samples;
        int n = s.Length;
        // Clip samples per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz output steps by
        // 0.5, so every second frame falls between two samples.
        double step = v.Params.Pitch * clip.SampleRate / outputRate;
        float vol = v.Params.Volume * master;
        float pan = v.Params.Pan;
        // Pan only lowers the far side: at 0.5 the left gain is halved and the right stays full,
        // and at 0 both are full.
        float targetL = vol * MathF.Min(1f, 1f - pan);
        float targetR = vol * MathF.Min(1f, 1f + pan);
        // A new voice starts at its target gains; ramping up from zero would soften the clip's
        // attack.
        if (!v.GainsPrimed)
        {
            v.GainL = targetL;
            v.GainR = targetR;
            v.GainsPrimed = true;
        }

        // Ramp the gains across the buffer so volume changes never click.
        float dl = (targetL - v.GainL) / frames, dr = (targetR - v.GainR) / frames;
        float gl = v.GainL, gr = v.GainR;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            if (i0 >= n)
            {
                if (!v.Params.Loop)
                {
                    // Frees the slot in mid-buffer; returning at once keeps the writes after the
                    // loop from touching the cleared slot.
                    v = default;
                    return;
                }

                // Floor removes all whole passes at once: position 250.5 in a 100-sample clip
                // becomes 50.5.
                pos -= n * Math.Floor(pos / n);
                i0 = (int)pos;
            }

            float frac = (float)(pos - i0);
            // The last sample blends into the first when looping, which hides the seam; otherwise
            // it blends with itself to stay inside the array.
            int i1 = i0 + 1 < n ? i0 + 1 : (v.Params.Loop ? 0 : i0);
            float sample = s[i0] + ((s[i1] - s[i0]) * frac);
            gl += dl;
            gr += dr;
            stereo[f * 2] += sample * gl;
            stereo[(f * 2) + 1] += sample * gr;
            pos += step;
        }

        // Stores the exact targets, not gl and gr, so rounding from the repeated additions does
        // not carry into the next buffer.
        v.GainL = targetL;
        v.GainR = targetR;
        v.Position = pos;
        Wrap(ref v, n);
    }

    /// <summary>
    /// Checks only the upper end, as Sanitise keeps pitch from going negative.
    /// </summary>
    private static void Wrap(ref Voice v, int length)
    {
        if (v.Position < length)
        {
            return;
        }

        if (v.Params.Loop && length > 0)
        {
            v.Position -= length * Math.Floor(v.Position / length);
        }
        else
        {
            v = default;
        }
    }

    private void SetPaused(int id, bool paused)
    {
        lock (_sync)
        {
            if (TryGet(id, out int slot))
            {
                _voices[slot].Paused = paused;
            }
        }
    }

    private bool TryGet(int id, out int slot)
    {
        // The mask can yield up to 1023 whatever the capacity, hence the bounds check before
        // indexing.
        slot = id & 1023;
        return id > 0 && slot < _voices.Length && _voices[slot].Active && _voices[slot].Id == id;
    }

    /// <summary>
    /// Takes the first inactive slot, else the non-looping voice with the lowest StartOrder, paused
    /// ones included. Returns -1 when every slot holds a loop, and Play then refuses.
    /// </summary>
    private int FreeSlot()
    {
        int oldest = -1;
        long oldestOrder = long.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                return i;
            }

            if (!_voices[i].Params.Loop && _voices[i].StartOrder < oldestOrder)
            {
                oldestOrder = _voices[i].StartOrder;
                oldest = i;
            }
        }

        return oldest;
    }

    private static VoiceParams Sanitise(in VoiceParams p) => new(
        float.IsFinite(p.Volume) ? Math.Clamp(p.Volume, 0f, 4f) : 0f,
        float.IsFinite(p.Pitch) ? Math.Clamp(p.Pitch, 0f, 8f) : 1f,
        float.IsFinite(p.Pan) ? Math.Clamp(p.Pan, -1f, 1f) : 0f,
        p.Loop);

    private struct Voice
    {
        public bool Active;
        public bool Paused;
        public int Id;
        /// <summary>
        /// Separate from the generation in Id, which starts over at 1 and so cannot tell age.
        /// </summary>
        public long StartOrder;
        public AudioClip? Clip;
        public VoiceParams Params;
        public double Position;
        public float GainL;
        public float GainR;
        public bool GainsPrimed;
    }
}
