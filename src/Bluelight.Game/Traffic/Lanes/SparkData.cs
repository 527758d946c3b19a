/*
 * Pairs a spark object with its particle system, looked up once and stopped so that the effect
 * starts idle.
 */
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>One pooled impact-spark effect.</summary>
public sealed class SparkData
{
    public SparkData(GameObject InObj)
    {
        Obj = InObj;
        Particle = InObj.GetComponent<ParticleSystem>();
        Particle?.Stop(true);
    }

    public GameObject Obj;

    public ParticleSystem? Particle;
}
