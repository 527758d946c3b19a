/*
 * Steps particle systems through simulated time and checks emission, lifetime, bursts, gravity,
 * pausing and stopping. Make builds a parent and a child system that stay idle until Play is
 * called, and Run advances their scene in fixed frames. Tests may change the settings after Make
 * but do so before Play.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using EngineScene = Bluelight.Engine.Scene.Scene;

namespace Bluelight.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (EngineScene Scene, ParticleSystem Root, ParticleSystem Child) Make()
    {
        // The fixed seed and zero randomness keep the particle counts predictable.
        var scene = new EngineScene(seed: 5);
        GameObject root = scene.CreateObject("fx");
        var p = root.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.EmissionRate = 20f;
        p.StartLifetime = 0.5f;
        p.Randomness = 0f;
        var c = root.CreateChild("sparks").AddComponent<ParticleSystem>();
        c.PlayOnAwake = false;
        c.EmissionRate = 10f;
        c.StartLifetime = 10f;
        c.Randomness = 0f;
        scene.FlushPending();
        return (scene, p, c);
    }

    private static void Run(EngineScene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // A frame is 0.05 s, so 20 frames make one second.
            scene.Frame(0.05f);
        }
    }

    [Fact]
    public void PlayEmitsAtTheRateAndParticlesDieAtTheirLifetime()
    {
        (EngineScene scene, ParticleSystem p, _) = Make();
        p.Play(false);
        Run(scene, 20); // 1 s at 20/s, each lives 0.5 s
        // 20 per second × 0.5 s of life keeps about 10 alive, with one either way for births and
        // deaths at a frame's edge.
        Assert.InRange(p.ParticleCount, 9, 11);
        p.Stop(false);
        Assert.False(p.IsPlaying);
        // 12 frames are 0.6 s, longer than the 0.5 s that the youngest particle has left.
        Run(scene, 12);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void PlayAndStopReachTheChildrenUnlessToldNot()
    {
        (EngineScene scene, ParticleSystem p, ParticleSystem c) = Make();
        p.Play(false);
        Assert.False(c.IsEmitting);
        p.Play();
        Assert.True(c.IsEmitting);
        Run(scene, 10);
        // The child's particles live 10 s, so only clearing can bring its count to zero here.
        p.Stop(withChildren: true, clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, c.ParticleCount);
        Assert.False(c.IsEmitting);
    }

    [Fact]
    public void BurstsGravityAndPause()
    {
        (EngineScene scene, ParticleSystem p, _) = Make();
        p.EmissionRate = 0f;
        p.BurstCount = 12;
        p.StartLifetime = 5f;
        p.StartSpeed = 0f;
        p.GravityModifier = 1f;
        p.Play(false);
        // The burst comes out inside Play itself, before any frame has run.
        Assert.Equal(12, p.ParticleCount);
        Run(scene, 10);
        Assert.True(p.Particles[0].Position.Y < -1f); // fell for half a second
        float y = p.Particles[0].Position.Y;
        // Frames still run at time scale zero, but the particle must not move at all.
        scene.Time.TimeScale = 0f;
        Run(scene, 10);
        Assert.Equal(y, p.Particles[0].Position.Y);
    }

    [Fact]
    public void ANonLoopingSystemStopsEmittingAfterItsDuration()
    {
        (EngineScene scene, ParticleSystem p, _) = Make();
        p.Looping = false;
        p.Duration = 0.5f;
        p.Play(false);
        // 0.6 s is past the 0.5 s duration, and a particle born near its end lives until about 1
        // s. The second run reaches 1.2 s.
        Run(scene, 12);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying); // last particles still alive
        Run(scene, 12);
        Assert.False(p.IsPlaying);
    }
}
