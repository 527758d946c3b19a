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
        if (manager == null || other == null || ImpactCooldown > 0f)
        {
            return;
        }

        manager.ContactEvents++;
        int bit = 1 << other.Layer;
        bool isPlayer = (manager.PlayerLayer & bit) != 0;
        bool isAI = (manager.AILayer & bit) != 0;
        bool isDynamic = (manager.DynamicAILayer & bit) != 0;
        if ((isPlayer || isDynamic) && SelfCarData != null && SelfCarData.IsOnRoad && manager.CarsStopWhenHit)
        {
            KnockOff(isPlayer);
            return;
        }

        if (!isAI && !isPlayer && !isDynamic)
        {
            return;
        }

        manager.PlayImpact(collision.RelativeVelocity.Length(), collision.Point);
        ImpactCooldown = 0.1f;
    }

    /// <summary>Off the lane: a loose body with the hazard lights on, until the manager puts it back.</summary>
    public void KnockOff(bool byPlayer)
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
            // The car was a wall a moment ago; the player should not feel it as one.
            VehicleManager.Instance?.RestoreLastPlayerVelocities();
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

    private void Show(Transform? light, bool shown)
    {
        if (light != null)
        {
            light.LocalPosition = shown ? HLOrigPos : HLMovedPos;
        }
    }
}
