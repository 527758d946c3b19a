/*
 * Checks street props that stand frozen until the player's car hits them, and the explosion effect
 * that replays. Yard sets up a small scene with a bench and a gliding box whose tag decides
 * whether the bench may come loose. The tests then step the scene, report the bench as seen or
 * unseen, or switch it off and on, and read the state of its body, collider and renderer. The
 * explosion test uses a scene of its own.
 */
using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World.Maps;
using Bluelight.Game.World.Props;

namespace Bluelight.Game.Tests.World.Props;

public class UnfreezeOnCollisionTests
{
    private const float Dt = 1f / 60f;

    // An icy ground, one bench on it as the map builds it, and a box that glides into it from 6 m away.
    private sealed class Yard
    {
        /// <summary>
        /// The tag is the only thing that varies between yards, so any difference in the outcome
        /// comes from it.
        /// </summary>
        public Yard(string rammerTag)
        {
            MapLayers.Register(Scene.Layers);
            var ground = Scene.CreateObject("Ground");
            var g = ground.AddComponent<BoxCollider>();
            // A box 2 m thick centred at -1 has its top at y = 0, where the bench stands.
            g.Center = new Vector3(0f, -1f, 0f);
            g.Size = new Vector3(200f, 2f, 200f);
            // With ice on both surfaces the box does not lose speed to the ground, so what it
            // loses comes from the bench.
            g.Material = new PhysicMaterial("Ice", 0f);

            var props = Scene.CreateObject("Props");
            props.AddComponent<UnfreezeManager>();
            Prop = MapSceneProps.CreateProp(props, PropKind.Bench, new Vector3(0f, 0f, 0f), 0f, new MapSceneMaterials(true).Props).GetComponent<UnfreezeOnCollision>()!;

            var rammer = Scene.CreateObject("Rammer");
            // Half the box's height is 0.55, so it starts 5 cm above the ground. Its front is at
            // -6 + 2 = -4, 4 m short of the bench's origin.
            rammer.Transform.Position = new Vector3(0f, 0.6f, -6f);
            rammer.Tag = rammerTag;
            var box = rammer.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.1f, 4f);
            box.Material = new PhysicMaterial("Ice", 0f);
            Body = rammer.AddComponent<Rigidbody>();
            Body.Mass = 1200f;
            Scene.FlushPending();
            Scene.Frame(Dt);
            // Unseen at first; then the camera sees the bench, as it would when the car comes near.
            Assert.True(Prop.SelfRigidbody!.IsKinematic);
            Scene.NotifyVisibility(Prop.GameObject, true);
            // Set last, so the setup frame uses up none of the approach. At 12 m/s the 4 m take a
            // third of a second.
            Body.Velocity = new Vector3(0f, 0f, 12f);
        }

        /// <summary>
        /// Initialisers run before the constructor's body, so the scene already exists when the
        /// constructor starts filling it.
        /// </summary>
        public Scene Scene { get; } = new(3);

        public UnfreezeOnCollision Prop { get; }

        public Rigidbody Body { get; }

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Dt)
            {
                Scene.Frame(Dt);
            }
        }
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void OnlyThePlayerSetsAPropFree(string tag, bool freed)
    {
        var yard = new Yard(tag);
        var start = yard.Prop.Transform.Position;

        // Long enough for about 14 m at full speed, well past the bench.
        yard.Run(1.2f);

        Assert.Equal(freed, yard.Prop.HasTriggered);
        var rb = yard.Prop.SelfRigidbody!;
        Assert.Equal(freed ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll, rb.Constraints);
        Assert.Equal(freed, rb.UseGravity);
        var moved = Vector3.Distance(start, yard.Prop.Transform.Position);
        if (freed)
        {
            Assert.True(moved > 0.5f, $"a freed bench should be pushed away, moved {moved}");
            // A light prop barely slows a car down (it is freed before the car reaches it).
            Assert.True(yard.Body.Velocity.Z > 10f, $"the car kept {yard.Body.Velocity.Z} m/s");
        }
        else
        {
            Assert.True(moved < 0.01f, $"a frozen bench must stay put, moved {moved}");
        }
    }

    /// <summary>
    /// No frame is run between the notices and the checks, so the switch has to happen within the
    /// notice itself. Being seen again brings back collisions but does not set the prop free.
    /// </summary>
    [Fact]
    public void UnseenPropsLeaveThePhysicsAndComeBackWhenSeen()
    {
        var yard = new Yard("Untagged");
        var rb = yard.Prop.SelfRigidbody!;

        yard.Scene.NotifyVisibility(yard.Prop.GameObject, false);
        Assert.True(rb.IsKinematic);
        Assert.False(rb.DetectCollisions);
        Assert.False(yard.Prop.SelfCollider!.Enabled);

        yard.Scene.NotifyVisibility(yard.Prop.GameObject, true);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.DetectCollisions);
        Assert.True(yard.Prop.SelfCollider!.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rb.Constraints);
    }

    /// <summary>
    /// Switching the object off and on must undo everything the hit changed: the trigger flag, the
    /// constraints, gravity and the position, to within a millimetre.
    /// </summary>
    [Fact]
    public void AFreedPropGoesBackToItsSpotWhenSwitchedOnAgain()
    {
        var yard = new Yard("Player");
        var spawn = yard.Prop.Transform.Position;
        yard.Run(1.2f);
        Assert.True(yard.Prop.HasTriggered);

        yard.Prop.GameObject.SetActive(false);
        yard.Prop.GameObject.SetActive(true);

        Assert.False(yard.Prop.HasTriggered);
        Assert.Equal(RigidbodyConstraints.FreezeAll, yard.Prop.SelfRigidbody!.Constraints);
        Assert.False(yard.Prop.SelfRigidbody.UseGravity);
        Assert.True(Vector3.Distance(spawn, yard.Prop.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ManagerFindsItsPropsAndHidesThem()
    {
        var yard = new Yard("Untagged");
        var manager = UnfreezeManager.Instance!;

        // Single also proves that nothing else in the yard registered itself with the manager.
        Assert.Same(yard.Prop, Assert.Single(manager.UnfreezeRigidbodies));
        manager.HideAllPhysicalObjects();
        Assert.False(yard.Prop.SelfRenderer!.Enabled);
        manager.ShowAllPhysicalObjects();
        Assert.True(yard.Prop.SelfRenderer!.Enabled);
    }

    [Fact]
    public void TheExplosionReplaysEveryTwoSeconds()
    {
        var scene = new Scene(1);
        // The effect is found by this name: the test never hands the particle system to the
        // component, yet expects it there at the end.
        var fx = scene.CreateObject(ResetExplosion.ExplosionObjectName);
        var ps = fx.AddComponent<ParticleSystem>();
        // With no start on waking, no loop and no steady emission, particles can only come from a
        // replay, five at a time.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.BurstCount = 5;
        ps.StartLifetime = 0.5f;
        var reset = scene.CreateObject("Barrel").AddComponent<ResetExplosion>();
        scene.FlushPending();

        var bursts = 0;
        var last = 0;
        for (var t = 0f; t < 6.5f; t += 0.05f)
        {
            scene.Frame(0.05f);
            var n = ps.ParticleCount;
            // Only a rise from zero counts as a burst. Particles live 0.5 s, so the count is back
            // at zero before the next replay.
            if (n > last && last == 0)
            {
                bursts++;
            }
            last = n;
        }

        Assert.Same(ps, reset.Explosion);
        // In 6.5 s, replays at about 2, 4 and 6 s make three. One more at the very start would
        // make four.
        Assert.Equal(3, bursts);
    }
}
