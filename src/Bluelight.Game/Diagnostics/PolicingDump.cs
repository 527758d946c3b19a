/*
 * Writes the policing state as JSON in three pieces: Write for the session-wide state,
 * WriteMessageQueue for the pending lines and WriteCar for one traffic car. Each adds properties
 * to an object the caller has already opened and leaves that object open. Cars are referred to by
 * their index in PolicingTargets.Cars, the same number that a "car:N" target takes, so the dump
 * and script commands agree as long as the list is unchanged. Without a policing manager the same
 * keys are written with default values.
 */
using System.Text.Json;
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using Bluelight.Game.Policing;
using Bluelight.Game.Traffic;
using Bluelight.Game.World;

namespace Bluelight.Game.Diagnostics;

/// <summary>The policing part of the state dump: scanner, zones, the stop dialog, the chase, and each car's card and driver.</summary>
public static class PolicingDump
{
    /// <summary>
    /// The four sections are independent and each copes with a null manager. Their order sets just
    /// the order of the keys.
    /// </summary>
    public static void Write(Utf8JsonWriter w, GameSession session)
    {
        ANPRManager? amg = session.Context.Policing;
        GameManager gm = session.Context.Game;
        WriteScanner(w, session, amg);
        WriteArrestZone(w, amg);
        WriteStop(w, amg);
        WriteChase(w, session, amg);
        w.WriteString("sirenButtonAction", gm.BTh_siren?.ButtonActionType.ToString() ?? string.Empty);
        // Without a policing manager the date comes from the game manager, so the key still has a
        // value.
        w.WriteString("today", amg?.Today() ?? gm.RequestDate(false));
        // Read from the stored preferences, not from the manager, so the count is available
        // without one.
        w.WriteNumber("stopCount", session.Scene.Prefs.GetInt(ANPRManager.StopCountKey));
    }

    /// <summary>The queue of the police line, written inside the policeMessage object.</summary>
    public static void WriteMessageQueue(Utf8JsonWriter w, GameSession session)
    {
        // The array is opened before the null test, so that a missing manager gives an empty queue
        // instead of a missing key.
        w.WriteStartArray("queue");
        ANPRManager? amg = session.Context.Policing;
        if (amg != null)
        {
            for (int i = 0; i < amg.ReceivedANPRMsgs.Count; i++)
            {
                w.WriteStringValue(amg.ReceivedANPRMsgs[i]);
            }
        }

        w.WriteEndArray();
    }

    /// <summary>A traffic car's card text and driver, written inside its entry of the traffic list.</summary>
    public static void WriteCar(Utf8JsonWriter w, TrafficCar car)
    {
        TrafficCarPrefs? prefs = car.GetComponent<TrafficCarPrefs>();
        w.WriteString("cardText", prefs?.CardText ?? string.Empty);
        w.WriteBoolean("cardShown", prefs?.IsCardShown ?? false);
        TrafficDriverData? d = prefs?.myDriverData;
        // A car without the prefs component and one without driver data both end here with an
        // explicit null, so the "driver" key is present either way.
        if (d == null)
        {
            w.WriteNull("driver");
            return;
        }

        w.WriteStartObject("driver");
        w.WriteString("name", d.DriverName);
        w.WriteNumber("age", d.DriverAge);
        w.WriteString("gender", d.DriverGender);
        w.WriteString("licenseClass", d.DriverClass);
        w.WriteString("licenseId", d.DriverLicenseID);
        w.WriteString("criminalId", d.DriverCriminalID);
        w.WriteStartArray("offences");
        if (d.isHave_invalidInsurance)
        {
            w.WriteStringValue("Invalid Insurance");
        }

        if (d.isHave_invalidRegistration)
        {
            w.WriteStringValue("Invalid Registration");
        }

        // Unlike the two fixed labels above, this entry is the driver's own speed text.
        if (d.isHave_speeding)
        {
            w.WriteStringValue(d.DriverSpeed);
        }

        w.WriteEndArray();
        w.WriteStartArray("record");
        for (int i = 0; i < d.DriverCrimes_Data.Count; i++)
        {
            w.WriteStartObject();
            w.WriteString("crime", d.DriverCrimes_Data[i]);
            // Crimes and dates are parallel lists matched by index. If the dates run short, as
            // with three crimes and two dates, the third crime gets an empty date instead of an
            // index error.
            w.WriteString("date", i < d.DriverCrimes_Date.Count ? d.DriverCrimes_Date[i] : string.Empty);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Lists the cards in the order NearestFirst gives, each as the index of the car it belongs to.
    /// </summary>
    private static void WriteScanner(Utf8JsonWriter w, GameSession session, ANPRManager? amg)
    {
        w.WriteStartObject("scanner");
        w.WriteBoolean("on", amg?.isANPR_On ?? false);
        w.WriteStartArray("cards");
        ANPR_Detector? detector = amg?.activeDetector;
        if (detector != null)
        {
            var cards = new List<GameObject>();
            detector.NearestFirst(cards);
            // Fetched once before the loop, since Cars builds a new list on each call.
            var cars = PolicingTargets.Cars(session);
            for (int i = 0; i < cards.Count; i++)
            {
                // The car is found on the card's parent object. The entry is -1 if there is no
                // parent, the parent is not a traffic car, or the car is not in the list, so the
                // array keeps one entry per card.
                TrafficCar? car = cards[i].Transform.Parent?.GameObject.GetComponent<TrafficCar>();
                w.WriteNumberValue(car != null ? cars.IndexOf(car) : -1);
            }
        }

        w.WriteEndArray();
        // Three decimals are kept: 0.33333 becomes 333.33, then 333, then 0.333. Without a manager
        // the chance reads 1, not 0.
        w.WriteNumber("hintChance", MathF.Round((amg?.warnChance_GuiltyDriver ?? 1f) * 1000f) / 1000f);
        w.WriteNumber("hints", amg?.HintsShown ?? 0);
        w.WriteEndObject();
    }

    private static void WriteArrestZone(Utf8JsonWriter w, ANPRManager? amg)
    {
        TriggerArea? zone = amg?.ANPRArrestArea;
        w.WriteStartObject("arrestZone");
        // False for a missing zone as well as for an inactive one. The position below is still
        // written: the real one for an inactive zone, 0, 0, 0 for a missing one.
        w.WriteBoolean("active", zone != null && zone.GameObject.ActiveSelf);
        StateDumpVector(w, "position", zone?.Transform.Position ?? default);
        w.WriteBoolean("playerInside", zone != null && zone.PlayerCollidersInside > 0);
        w.WriteEndObject();
    }

    private static void WriteStop(Utf8JsonWriter w, ANPRManager? amg)
    {
        // True implies that the manager exists, which is what allows the amg! uses below. Testing
        // the manager separately from this flag would break that link.
        bool open = amg?.IsStopDialogOpen ?? false;
        w.WriteStartObject("stop");
        w.WriteBoolean("open", open);
        w.WriteBoolean("database", amg?.IsDatabaseOpen ?? false);
        w.WriteString("driverName", amg?.ANPRReceivedDriverData?.DriverName ?? string.Empty);
        // The texts are read while the dialog is open and are empty otherwise, so text left from
        // an earlier stop does not show up in the dump.
        w.WriteString("offencesText", open ? amg!.StopOffencesText : string.Empty);
        w.WriteString("detailsText", open ? amg!.StopDetailsText : string.Empty);
        w.WriteString("speechText", open ? amg!.StopSpeechText : string.Empty);
        w.WriteString("databaseText", open && amg!.IsDatabaseOpen ? amg.DatabaseText : string.Empty);
        w.WriteStartArray("buttons");
        // The names are worked out from the dialog's state, not read from widgets. An open
        // database leaves just its close button; otherwise arrest and ticket depend on
        // ArrestButtonsShown, while the other two are listed regardless. A closed dialog gives an
        // empty array.
        if (open)
        {
            if (amg!.IsDatabaseOpen)
            {
                w.WriteStringValue("ANPR_ClosePoliceDatabase");
            }
            else
            {
                if (amg.ArrestButtonsShown)
                {
                    w.WriteStringValue("ANPR_Arrest");
                    w.WriteStringValue("ANPR_GiveTicket");
                }

                w.WriteStringValue("ANPR_FreetoLeave");
                w.WriteStringValue("ANPR_OpenPoliceDatabase");
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteChase(Utf8JsonWriter w, GameSession session, ANPRManager? amg)
    {
        w.WriteStartObject("chase");
        bool active = amg?.isActiveChase ?? false;
        w.WriteBoolean("active", active);
        TrafficCar? runner = amg?.RunnerCar_CarScript;
        // Written whether or not the chase is active; -1 means no runner, or a runner that is no
        // longer in the traffic list.
        w.WriteNumber("runner", runner != null ? PolicingTargets.Cars(session).IndexOf(runner) : -1);
        // Times and distances keep one decimal, so 12.34 is written as 12.3; the hit points below
        // keep two and the arrow is a whole degree.
        w.WriteNumber("timeLeft", MathF.Round((amg?.ChaseOutrunTime ?? 0f) * 10f) / 10f);
        w.WriteNumber("distance", MathF.Round((amg?.ChaseDistance ?? 0f) * 10f) / 10f);
        w.WriteNumber("hp", MathF.Round((amg?.ChaseCurrentHP ?? 0f) * 100f) / 100f);
        w.WriteNumber("maxHp", amg?.ChaseMaxHP ?? 0f);
        w.WriteNumber("arrowDeg", MathF.Round(amg?.ArrowDeg ?? 0f));
        w.WriteString("lastEnd", amg?.LastChaseEnd ?? string.Empty);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes X, Y, Z as an array with two decimals each, so 1.234 becomes 1.23.
    /// </summary>
    private static void StateDumpVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(v.X * 100f) / 100f);
        w.WriteNumberValue(MathF.Round(v.Y * 100f) / 100f);
        w.WriteNumberValue(MathF.Round(v.Z * 100f) / 100f);
        w.WriteEndArray();
    }
}
