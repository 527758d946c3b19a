using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Vehicles;

namespace Bluelight.Game.Traffic.Lanes;

/// <summary>
/// The component on every lane vehicle: a hit from the player or a free body knocks it off its lane (it turns
/// into a loose body with its hazard lights on), and every hard enough contact makes sparks and a sound from the
/// manager's shared pools. The lit hazard look is moved far below the car when not shown.
/// </summary>
public sealed class AICarHandler : Behaviour
{
    public Rigidbody? SelfRigidbody;

    public CarData? SelfCarData;

    public bool IsHazardLightsEnabled;

    public Transform? HazardLights_Enabled;

    public Transform? HazardLights_Disabled;

    public bool IsHLEnabled;

    public Vector3 HLMovedPos = new(0f, -10000f, 0f);

    public Vector3 HLOrigPos;

    public float TimeSinceHLChange;

    public float ImpactCooldown;

    public TrafficLaneManager? Manager;

    public void Setup(Rigidbody? NewRigidbody, CarData NewCarData, Transform? InHazardLightsOff, Transform? InHazardLightsOn)
    {
        SelfRigidbody = NewRigidbody;
        SelfCarData = NewCarData;
        HazardLights_Enabled = InHazardLightsOn;
        HazardLights_Disabled = InHazardLightsOff;
        HLOrigPos = InHazardLightsOff?.LocalPosition ?? Vector3.Zero;
        ImpactCooldown = 0f;
    }

    public void SetHazardLights(bool DoEnable)
    {
        IsHazardLightsEnabled = DoEnable;
        if (DoEnable)
        {
            Show(HazardLights_Enabled, true);
            Show(HazardLights_Disabled, false);
        }
        else
        {
            ImpactCooldown = 0f;
            Show(HazardLights_Enabled, false);
            Show(HazardLights_Disabled, true);
        }
    }

    /// <summary>The blink, every 0.5 s while the lights are on.</summary>
    public void UpdateHazardLights(float dt)
    {
        if (!IsHazardLightsEnabled)
        {
            if (IsHLEnabled)
            {
                IsHLEnabled = false;
                Show(HazardLights_Enabled, false);
                Show(HazardLights_Disabled, true);
            }
        }
        else if (TimeSinceHLChange >= 0.5f)
        {
            IsHLEnabled = !IsHLEnabled;
            Show(HazardLights_Enabled, IsHLEnabled);
            Show(HazardLights_Disabled, !IsHLEnabled);
            TimeSinceHLChange = 0f;
        }
        else
        {
            TimeSinceHLChange += dt;
        }

        // The cool-down runs down every frame: left to the hazard lights alone, a car bumped once while on its
        // lane would ignore every later hit and stand like a wall.
        if (ImpactCooldown > 0f)
        {
            ImpactCooldown = MathF.Max(0f, ImpactCooldown - dt);
        }
    }

    protected override void Update() => UpdateHazardLights(Time.DeltaTime);

    protected override void OnCollisionEnter(Collision collision)
    {
        TrafficLaneManager? manager = Manager ?? TrafficLaneManager.Instance;
        GameObject? other = collision.Rigidbody?.GameObject ?? collision.GameObject;
        if (manager == null || other == null)
        {
            return;
        }

        manager.ContactEvents++;
        int bit = 1 << other.Layer;
        bool isPlayer = (manager.PlayerLayer & bit) != 0;
        bool isAI = (manager.AILayer & bit) != 0;

        // A lane vehicle already knocked loose is a free body too: shoved into the next one, it knocks that off.
        bool isDynamic = (manager.DynamicAILayer & bit) != 0
            || (isAI && other.GetComponent<AICarHandler>() is { SelfCarData.IsOnRoad: false });
        float speed = collision.RelativeVelocity.Length();

        // The knock-off never waits for the cool-down, which only spaces the sounds: a hit it ignored would leave
        // the car on its lane as a wall for as long as the two stay in touch.
        if ((isPlayer || isDynamic) && SelfCarData != null && SelfCarData.IsOnRoad && manager.CarsStopWhenHit)
        {
            // The contact reports the speeds after the solver met the car on its lane; the player's last step and
            // the lane speed tell how hard the two really closed.
            if (isPlayer && VehicleManager.Instance is { } vehicles && SelfCarData.LaneRecord is { } lane)
            {
                Vector3 laneVelocity = Transform.Forward * TrafficLaneManager.MetresPerSecond(lane);
                speed = MathF.Max(speed, (vehicles.LastVelocity - laneVelocity).Length());
            }

            KnockOff(isPlayer, collision.Transform);
            manager.PlayImpact(speed, collision.Point);
            ImpactCooldown = 0.1f;
            return;
        }

        if (ImpactCooldown > 0f || (!isAI && !isPlayer && !isDynamic))
        {
            return;
        }

        manager.PlayImpact(speed, collision.Point);
        ImpactCooldown = 0.1f;
    }

    /// <summary>Off the lane: a loose body with the hazard lights on, until the manager puts it back.</summary>
    public void KnockOff(bool byPlayer, Transform? hitter = null)
    {
        if (SelfCarData == null)
        {
            return;
        }

        SelfCarData.IsOnRoad = false;
        SetHazardLights(true);
        if (SelfRigidbody != null)
        {
            SelfRigidbody.IsKinematic = false;
            SelfRigidbody.UseGravity = true;
            SelfRigidbody.DetectCollisions = true;
        }

        if (byPlayer)
        {
            // The car was a wall a moment ago; the player should not feel it as one. It is thrown ahead of the
            // player and aside, off the player's line: left with its own lane speed it would, met head-on, hit the
            // player a second time as a free body and take most of the player's speed.
            VehicleManager? vehicles = VehicleManager.Instance;
            vehicles?.RestoreLastPlayerVelocities();
            if (vehicles != null && SelfRigidbody != null && hitter != null)
            {
                Shove(vehicles.LastVelocity, hitter.Position);
            }
        }
        else if (SelfRigidbody != null)
        {
            SelfRigidbody.Mass = 1000f;
        }

        if (SelfRigidbody != null)
        {
            SelfRigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    private void Shove(Vector3 hitterVelocity, Vector3 hitterPosition)
    {
        Vector3 along = new(hitterVelocity.X, 0f, hitterVelocity.Z);
        float speed = along.Length();
        if (speed < 0.5f)
        {
            // Nudged at walking pace: no throw, and none of the lane speed it had either.
            SelfRigidbody!.Velocity = Vector3.Zero;
            SelfRigidbody.AngularVelocity = Vector3.Zero;
            return;
        }

        along /= speed;
        var side = new Vector3(along.Z, 0f, -along.X);
        Vector3 offset = Transform.Position - hitterPosition;
        float which = Vector3.Dot(offset, side);
        float sign = MathF.Abs(which) > 0.05f ? MathF.Sign(which) : (Random.Value < 0.5f ? -1f : 1f);
        float aside = MathF.Min(2f + (speed * 0.25f), 8f);
        SelfRigidbody!.Velocity = (along * (speed * 1.15f)) + (side * (sign * aside)) + new Vector3(0f, hitterVelocity.Y, 0f);
        SelfRigidbody.AngularVelocity = new Vector3(0f, sign * MathF.Min(speed * 0.12f, 3f), 0f);
    }

    private void Show(Transform? light, bool shown)
    {
        if (light != null)
        {
            light.LocalPosition = shown ? HLOrigPos : HLMovedPos;
        }
    }
}
