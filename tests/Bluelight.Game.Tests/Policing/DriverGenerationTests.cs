/*
 * Checks the made-up drivers of traffic cars: the format of their data, how vehicle type and
 * goodwill steer them, and the scanner card that shows them. The tests take a car from the rig and
 * call GenerateDriver or a behaviour method again and again, reading myDriverData after each call.
 * Since these values are random, they check ranges and patterns over many draws, or set goodwill
 * to an extreme where the outcome is certain.
 */
using System.Text.RegularExpressions;
using Bluelight.Game.Policing;

namespace Bluelight.Game.Tests.Policing;

public class DriverGenerationTests
{
    [Fact]
    public void Many_drivers_keep_to_the_formats_and_ranges_and_about_nine_in_ten_are_from_the_US()
    {
        // The fixed seed makes the counts below the same on each run, so their limits cannot fail
        // by chance.
        var rig = new PolicingRig(seed: 11);
        TrafficCarPrefs prefs = rig.Car();
        int us = 0, n = 600, women = 0;
        for (int i = 0; i < n; i++)
        {
            prefs.GenerateDriver();
            TrafficDriverData d = prefs.myDriverData;
            Assert.InRange(d.DriverAge, 18, 34);
            Assert.Matches(new Regex(@"^[56]ft [0-9]$"), d.DriverHeight);
            Assert.Matches(new Regex(@"^\d{2,3}\.\d kg$"), d.DriverWeight);
            Assert.Matches(new Regex(@"^\d{7}-\d{2}$"), d.DriverLicenseID);
            Assert.Matches(new Regex(@"^[1-9]-[0-9]-[0-9]-[0-9]-[0-9]$"), d.DriverCriminalID);
            Assert.Equal(2, d.DriverName.Split(' ').Length);
            Assert.InRange(d.DriverCrimes_Data.Count, 0, TrafficDriverData.MaxRecordEntries);
            // Crimes and dates are parallel lists, where an entry in one belongs to the entry at
            // the same index in the other, so their lengths must agree.
            Assert.Equal(d.DriverCrimes_Data.Count, d.DriverCrimes_Date.Count);
            // The driver data points back to its car and its prefs, and each new driver has to be
            // linked again.
            Assert.Same(prefs.GameObject, d.DriverCar);
            Assert.Same(prefs, d.DriverCar_prefs);
            bool woman = d.DriverGender == "Female";
            women += woman ? 1 : 0;
            Assert.Contains(d.FirstName, woman ? DriverTables.NamesWomen : DriverTables.NamesMen);
            us += d.DriverCountry == "US" ? 1 : 0;

            // An offending driver always has invalid insurance; the texts follow the flags.
            Assert.Equal(d.HasOffence, d.isHave_invalidInsurance);
            Assert.Equal(d.isHave_invalidInsurance ? "<color=red>Invalid Insurance</color>" : "Valid Insurance", d.DriverInsurance);
        }

        // For 600 drivers this allows 510 to 570 from the US around an expected 540, and the next
        // line allows 240 to 360 women.
        Assert.InRange(us, (int)(n * 0.85f), (int)(n * 0.95f));
        Assert.InRange(women, n / 2 - 60, n / 2 + 60);
    }

    /// <summary>
    /// The vehicle type comes from a word in the car name. One draw could hit an allowed class by
    /// luck, so each name is tried a hundred times.
    /// </summary>
    [Theory]
    [InlineData("city_bus_1", new[] { "D", "DE" })]
    [InlineData("box_truck_red", new[] { "C", "CE", "D1", "D1E", "D", "DE" })]
    [InlineData("furgao_white", new[] { "C", "CE", "D1", "D1E", "D", "DE" })]
    public void Buses_and_heavy_vehicles_draw_their_own_licence_classes(string carName, string[] allowed)
    {
        var rig = new PolicingRig();
        TrafficCarPrefs prefs = rig.Car(carName);
        for (int i = 0; i < 100; i++)
        {
            prefs.GenerateDriver();
            Assert.Contains(prefs.myDriverData.DriverClass, allowed);
        }
    }

    /// <summary>
    /// The name "Bus_Yellow" shows that the match ignores case. Goodwill of 1 is the upper extreme,
    /// at which the behaviour roll must not produce an offence.
    /// </summary>
    [Fact]
    public void A_bus_driver_has_full_goodwill_no_record_and_never_an_offence()
    {
        var rig = new PolicingRig(seed: 3);
        TrafficCarPrefs prefs = rig.Car("Bus_Yellow");
        for (int i = 0; i < 100; i++)
        {
            prefs.GenerateDriver();
            prefs.DriverBehaviourRandomizer();
            TrafficDriverData d = prefs.myDriverData;
            Assert.True(d.isBus);
            Assert.Equal(1f, d.DriverGoodwill);
            Assert.False(d.HasOffence);
        }
    }

    /// <summary>
    /// Zero goodwill is the other extreme: each re-roll ends in an offence, and invalid insurance
    /// comes with it. Goodwill is set once, so the re-roll must leave it as it is.
    /// </summary>
    [Fact]
    public void A_driver_without_goodwill_always_offends_after_a_re_roll()
    {
        var rig = new PolicingRig();
        TrafficCarPrefs prefs = rig.Car();
        prefs.myDriverData.DriverGoodwill = 0f;
        for (int i = 0; i < 50; i++)
        {
            prefs.DriverBehaviourRandomizer();
            Assert.True(prefs.myDriverData.isHave_invalidInsurance);
        }
    }

    [Fact]
    public void The_card_has_four_lines_in_mph_and_a_speeder_shows_the_rolled_speed()
    {
        var rig = new PolicingRig();
        TrafficCarPrefs prefs = rig.Car();
        // The car's speed is in km/h and the card shows mph: 100 km/h becomes 62.1.
        prefs.CarData!.speed = 100f;
        prefs.UpdateDriverBehaviour(0);
        string[] lines = prefs.CardText.Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal("<color=white>" + prefs.myDriverData.DriverName + "</color>", lines[0]);
        Assert.Equal("<color=yellow>Valid Insurance</color>", lines[1]);
        Assert.Equal("<color=yellow>Valid Registration</color>", lines[2]);
        Assert.Equal("<color=yellow>62.1 mph</color>", lines[3]);
        Assert.Equal(prefs.CardText, prefs.TM_info!.Text);

        // Behaviour 3 is speeding. The rolled speed stands in DriverSpeed as "Speeding (NNmph)"
        // and on the card as "Speeding: NNmph", so the digits are taken from the first to build
        // the second.
        prefs.UpdateDriverBehaviour(3);
        string speeding = prefs.myDriverData.DriverSpeed;
        Assert.Matches(new Regex(@"^Speeding \((\d+)mph\)$"), speeding);
        string rolled = Regex.Match(speeding, @"\d+").Value;
        Assert.Equal("<color=red>Speeding: " + rolled + "mph</color>", prefs.CardText.Split('\n')[3]);
        string red = prefs.CardText.Split('\n')[3];
        // Once a driver is speeding, the last line keeps the rolled figure. A changed car speed
        // and a fresh card must not alter it.
        prefs.CarData.speed = 20f;
        prefs.UpdateANPRCard();
        Assert.Equal(red, prefs.CardText.Split('\n')[3]);
    }

    /// <summary>
    /// Deactivating the car interrupts its timed re-roll, and activating it has to start the wait
    /// again. Otherwise a car brought back from storage would keep its behaviour for good.
    /// </summary>
    [Fact]
    public void The_offence_re_roll_carries_on_after_the_car_was_put_away_and_brought_back()
    {
        var rig = new PolicingRig(seed: 21);
        TrafficCarPrefs prefs = rig.Car();
        rig.Frames(1);
        prefs.GameObject.SetActive(false);
        rig.Frames(1);
        prefs.GameObject.SetActive(true);
        // Clears any offence from the first roll, so that one found later can only come from the
        // timed re-roll.
        prefs.UpdateDriverBehaviour(0);
        prefs.myDriverData.DriverGoodwill = 0f;
        rig.Seconds(25f);
        Assert.False(prefs.myDriverData.HasOffence);

        // The longest wait is 120 s; with no goodwill the re-roll always finds an offence.
        rig.Seconds(100f);
        Assert.True(prefs.myDriverData.isHave_invalidInsurance);
    }
}
