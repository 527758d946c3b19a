/*
 * Pins the number rules of a chase: a runner's health and tier from its model name, the damage of
 * a police ram, and the car settings for each tier. The first two tests call static methods with
 * plain values, and the last needs a car from the rig.
 */
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Tests.Policing;

public class ChaseRulesTests
{
    /// <summary>
    /// Matching ignores case and looks inside the name. Where two words match, fury wins: fury_fiat
    /// gets 150 and not 80, and truck_fury gets tier 3 and not 2.
    /// </summary>
    [Theory]
    [InlineData("Box_Truck_2", 150f, 2)]
    [InlineData("furgao_van", 150f, 2)]
    [InlineData("Fury_Saloon", 150f, 3)]
    [InlineData("fiat_hatch", 80f, 2)]
    [InlineData("fury_fiat", 150f, 3)]
    [InlineData("truck_fury", 150f, 3)]
    [InlineData("vesta_estate", 100f, 3)]
    [InlineData("plain_coupe", 100f, 1)]
    public void Runner_health_and_chase_tier_follow_the_model_name(string name, float health, int tier)
    {
        Assert.Equal(health, ANPRManager.RunnerHealth(name));
        Assert.Equal(tier, TrafficCar.ChaseTier(name));
    }

    /// <summary>
    /// The rows fit 1.25 times the own speed less the part of the runner's speed above five: (20 -
    /// 5) * 1.25 = 18.75, while 8 against 3 subtracts nothing and gives 10.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 18.75f)]
    [InlineData(40f, 0f, 30f)]
    [InlineData(8f, 3f, 10f)]
    public void A_police_ram_deals_its_speed_over_the_runners_less_five_capped_at_thirty(float own, float runner, float damage)
        => Assert.Equal(damage, RamDetector.PoliceRamDamage(own, runner, 30f), 3);

    [Fact]
    public void The_chase_tunings_set_the_speed_ranges_and_tier_zero_restores_normal_driving()
    {
        var rig = new PolicingRig();
        TrafficCar car = rig.Car("vesta_1").CarData!;
        car.CarEngineTuning(3);
        Assert.Equal((120f, 150f, 150f, 15f), (car.carMinSpeed, car.carMaxSpeed, car.carSetting.limitSpeed, car.carSetting.brakePower));
        car.StopEngine();
        Assert.Equal(0f, car.carSetting.motorTorqueMultipler);
        // Tier zero must also bring back the torque that StopEngine set to zero, or the car could
        // not drive on.
        car.CarEngineTuning(0);
        Assert.Equal((30f, 30f, 8f, 35f), (car.carSetting.limitSpeed, car.carSetting.motorTorqueMultipler, car.carSetting.brakePower, car.carSetting.maxSteerAngle));
    }
}
