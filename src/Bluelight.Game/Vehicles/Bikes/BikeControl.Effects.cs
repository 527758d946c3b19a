/*
 * Gives each wheel its dust or skid particles and a looping ground sound, chosen from the tag of
 * the collider it touches. WheelEffects creates a wheel's effect object on first use, keeps it in
 * ActiveParticles, picks clip and colour from the matching HitGround entries, and then starts,
 * holds or fades the effect. It reads Speed, Braking and Acceleration, which the bike's frame
 * update maintains. SetEffect and Play act only on a change, so they can be called repeatedly
 * without restarting anything.
 */
using Bluelight.Engine.Audio;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Vehicles;

public partial class BikeControl
{
    public const string WheelParticleName = "WheelParticle";

    /// <summary>The dust or skid effect of wheel <paramref name="i"/>, or null before its first contact.</summary>
    public ParticleSystem? EffectOf(int i)
        => (uint)i < (uint)ActiveParticles.Length ? ActiveParticles[i]?.GetComponent<ParticleSystem>() : null;

    private void SetEffect(int i, bool on)
    {
        ParticleSystem? p = EffectOf(i);
        if (p == null)
        {
            return;
        }

        // Checking IsEmitting first keeps a running effect from being restarted on each call.
        if (on && !p.IsEmitting)
        {
            p.Play();
        }
        else if (!on && p.IsEmitting)
        {
            p.Stop();
        }
    }

    /// <summary>
    /// Needs a valid index into ActiveParticles and, on the wheel's first call, a particle
    /// template; t scales the sound's fade.
    /// </summary>
    private void WheelEffects(int i, WheelComponent w, in WheelHit hit, float t)
    {
        GameObject? fx = ActiveParticles[i];
        if (fx == null)
        {
            fx = Scene.Instantiate(BikeParticles.BrakeParticleTemplate!, GameObject);
            fx.Name = WheelParticleName;
            fx.SetActive(true);
            fx.Transform.Position = w.Wheel != null ? w.Wheel.Position : Transform.Position;
            fx.Transform.Rotation = System.Numerics.Quaternion.Identity;
            // The template may bring its own source, which is then used with its own settings.
            if (fx.GetComponent<AudioSource>() == null)
            {
                AudioSource src = fx.AddComponent<AudioSource>();
                src.Loop = true;
                src.SpatialBlend = 1f;
            }

            ActiveParticles[i] = fx;
        }

        ParticleSystem? p = fx.GetComponent<ParticleSystem>();
        AudioSource? sound = fx.GetComponent<AudioSource>();
        // Slip is signed by direction; only its size matters here.
        float side = MathF.Abs(hit.SidewaysSlip);
        bool dusty = false;
        List<HitGround> grounds = BikeSettings.HitGroundData;
        Collider? ground = hit.Collider;
        // There is no early exit, so with several entries for one tag the last decides dust and
        // colour. GroundOf follows the same rule.
        for (int g = 0; g < grounds.Count; g++)
        {
            HitGround kind = grounds[g];
            if (ground == null || !ground.CompareTag(kind.Tag))
            {
                continue;
            }

            dusty = kind.Grounded;
            if (sound != null)
            {
                // The brake clip is chosen from a slip of 0.5, slightly before the 0.6 that starts
                // the skid effect below.
                if ((Braking || side > 0.5f) && Speed > 1f)
                {
                    sound.Clip = kind.BrakeSound;
                }
                else if (sound.Clip != kind.GroundSound && !sound.IsPlaying)
                {
                    // The rolling clip waits until the source is silent, so it does not cut off
                    // one that is playing.
                    sound.Clip = kind.GroundSound;
                }
            }

            if (p != null)
            {
                p.StartColor = kind.BrakeColor;
            }
        }

        // Pausing mutes the sound but does not stop it.
        bool paused = IsPaused;
        if (dusty && Speed > 5f && !Braking)
        {
            SetEffect(i, true);
            Play(sound, paused ? 0f : 0.5f);
        }
        else if ((Braking || side > 0.6f) && Speed > 1f && (Acceleration < 0f || w.Drive))
        {
            // Skid volume grows with speed: 0.5 at 30, full from 60.
            Play(sound, paused ? 0f : Mathf.Clamp(Speed / 60f, 0f, 1f));
            SetEffect(i, true);
        }
        else if (!(Braking || side > 0.6f) || Speed <= 1f)
        {
            SetEffect(i, false);
            if (sound != null)
            {
                // The sound fades out rather than stopping, so the source may go on playing
                // silently.
                sound.Volume = paused ? 0f : Mathf.Lerp(sound.Volume, 0f, 10f * t);
            }
        }
    }

    /// <summary>The ground kind of a touched collider; a later entry for the same tag wins, as for the effects.</summary>
    public HitGround? GroundOf(Collider? ground)
    {
        // Stays null for no collider or an unlisted tag.
        HitGround? found = null;
        List<HitGround> grounds = BikeSettings.HitGroundData;
        for (int g = 0; ground != null && g < grounds.Count; g++)
        {
            if (ground.CompareTag(grounds[g].Tag))
            {
                found = grounds[g];
            }
        }

        return found;
    }

    private static void Play(AudioSource? sound, float volume)
    {
        if (sound == null)
        {
            return;
        }

        sound.Volume = volume;
        // Volume is updated on each call, but playback starts only when idle and a clip is set.
        if (!sound.IsPlaying && sound.Clip != null)
        {
            sound.Play();
        }
    }
}
