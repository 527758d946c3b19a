/*
 * Looks the effect up once in Start and replays it from a timer in Update; if the object or its
 * particle system is missing, PlayExplosion does nothing.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Props;

/// <summary>Replays the scene's "Explosion" effect every two seconds (a burning barrel at a construction site).</summary>
public class ResetExplosion : Behaviour
{
    public const string ExplosionObjectName = "Explosion";
    public const float Interval = 2f;

    public ParticleSystem? Explosion;
    public float TimeElapsed;

    protected override void Start()
    {
        Explosion = Scene.Find(ExplosionObjectName)?.GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        TimeElapsed += Time.DeltaTime;
        if (TimeElapsed > Interval)
        {
            // Restarting from zero drops the overshoot, so each gap lasts slightly over two
            // seconds.
            TimeElapsed = 0f;
            PlayExplosion();
        }
    }

    public void PlayExplosion()
    {
        Explosion?.Play();
    }
}
