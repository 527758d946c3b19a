/*
 * Holds the fixed word lists a random driver is put together from, with no logic of its own.
 * TrafficCarPrefs takes its name, offence, country and class lists from here as field defaults and
 * draws entries by index, switching to the bus or heavy class list by the car's name. The arrays
 * are shared by all cars, and readonly fixes only the reference: writing to an element changes it
 * for every driver generated afterwards.
 */
namespace Bluelight.Game.Policing;

/// <summary>
/// The tables drivers are generated from, and the two halves of what a stopped driver says. Duplicates
/// in a table are meant: they double the chance of that entry.
/// </summary>
public static class DriverTables
{
    /// <summary>
    /// Eric and Nicholas stand twice among the 60 entries, so each comes up 1 time in 30 and the
    /// others 1 in 60.
    /// </summary>
    public static readonly string[] NamesMen =
    {
        "David", "Charles", "Mark", "Joseph", "Donald", "Joe", "Michael", "Daniel", "Thomas", "Paul", "Steven", "Andrew", "Joshua",
        "Kenneth", "Kevin", "Anthony", "James", "John", "Wiliam", "Richard", "Jackob", "Jeffrey", "Ryan", "Gary", "Nicholas", "Eric",
        "Jonathan", "Stephen", "Larry", "Edward", "Ronald", "George", "Scott", "Eric", "Brandon", "Benjamin", "Jack", "Raymond", "Dennis",
        "Douglas", "Ethan", "Peter", "Walter", "Noah", "Aaron", "Tyler", "Jerry", "Adam", "Nathan", "Bruce", "Patrick", "Frank",
        "Alexander", "Samuel", "Nicholas", "Harold", "Gerald", "Carl", "Austin", "Billy",
    };

    /// <summary>
    /// Drawn instead of the men's list when the gender roll gives Female. Only Ellie stands twice;
    /// Lily and Lilly are separate entries.
    /// </summary>
    public static readonly string[] NamesWomen =
    {
        "Amanda", "Melissa", "Emma", "Amelie", "Elizabeth", "Sofia", "Mia", "Scarlett", "Emily", "Madison", "Ellie", "Lily", "Sasha",
        "Riley", "Zoey", "Violet", "Bella", "Lucy", "Naomi", "Maya", "Hannah", "Natalie", "Claire", "Ruby", "Alice", "Anna", "Sophie",
        "Ariana", "Jade", "Eva", "Iris", "Clara", "Maria", "Lyla", "Julia", "Charlie", "Mary", "Daisy", "Josie", "Alina", "Amara",
        "Lucia", "Piper", "Isabel", "Amber", "Jasmine", "Molly", "Ada", "June", "Sara", "Angela", "Lilly", "Ellie", "Diana", "Alyssa",
        "Elise", "Lola", "Rachel", "Jane", "Maggie",
    };

    /// <summary>
    /// Shared by men and women. Smith and Carter stand twice among 80 entries, which gives each of
    /// them 1 in 40.
    /// </summary>
    public static readonly string[] Surnames =
    {
        "Smith", "Williams", "Smith", "Jones", "Taylor", "Brown", "White", "Harris", "Davies", "Wilson", "Cooper", "Evans", "King",
        "Baker", "Green", "Wright", "Johnson", "Clark", "Roberts", "Robinson", "Hall", "Lewis", "Young", "Davis", "Turner", "Hill",
        "Phillips", "Colins", "Allen", "Moore", "Thompson", "Carter", "James", "Knight", "Walker", "Wood", "Hughes", "Parker", "Ward",
        "Bennett", "Cook", "Webb", "Bailey", "Jackson", "Lee", "Cox", "Armstrong", "Anderson", "Ball", "Barnes", "Atkinson", "Bradley",
        "Booth", "Brooks", "Butler", "Carter", "Chapman", "Cole", "Corbyn", "Dixon", "Fisher", "Fletcher", "Ford", "Foster", "Fox",
        "Gibson", "Grant", "Gray", "Henderson", "Hamilton", "Hunt", "Hunter", "Jenkins", "Kennedy", "Lloyd", "Marshall", "Miller",
        "Mitchell", "Murphy", "Murray",
    };

    /// <summary>
    /// Feeds the driver's past record, not the offences found by the scanner. Each draw is
    /// independent, so one record can hold the same case twice.
    /// </summary>
    public static readonly string[] CriminalCases =
    {
        "Hit and Run", "Vandalism", "Alcohol Offense", "Tobacco Offense", "Simple Assault", "School Disciplinary Offense",
        "Criminal Trespass", "Criminal Nuisance", "Possession of Drugs", "Harassment", "Burglary", "False Reporting", "Loitering",
        "Possession of Stolen Property", "Possession of a Weapon", "Reckless Endangerment", "Resisting an Officer", "Runaways",
        "Unauthorized Vehicle Use", "Curfew Violations", "Disorderly Conduct", "Theft/Larceny",
    };

    /// <summary>
    /// The order matters: entry 0 is taken about nine times in ten, and the remaining tenth is
    /// spread evenly over the other 27, some 0.37 percent each. Putting another country first would
    /// make it the common one.
    /// </summary>
    public static readonly string[] Countries =
    {
        "US", "Portugal", "Ireland", "Spain", "Austria", "Italy", "Singapore", "New Zeland", "Australia", "Finland", "Denmark",
        "Netherlands", "Norway", "France", "Germany", "UK", "Sweden", "Japan", "Canada", "Switzerland", "Thailand", "Mexico",
        "Argentina", "Brazil", "Colombia", "Greece", "Israel", "Hungary",
    };

    /// <summary>
    /// Used when the car's name marks it as neither bus nor heavy vehicle.
    /// </summary>
    public static readonly string[] Classes = { "B1", "B", "B AUTO", "BE", "C", "CE", "D1", "D1E", "D", "DE" };

    /// <summary>
    /// Keeps a bus driver's licence fitting the vehicle; both entries also stand in Classes.
    /// </summary>
    public static readonly string[] BusClasses = { "D", "DE" };

    /// <summary>
    /// Drawn for cars with "furgao" or "truck" in their name. The bus test runs first, so a name
    /// matching both gets BusClasses.
    /// </summary>
    public static readonly string[] HeavyClasses = { "C", "CE", "D1", "D1E", "D", "DE" };

    /// <summary>How a stopped driver opens.</summary>
    public static readonly string[] Greetings =
    {
        "Evening, officer.",
        "Oh, hello there.",
        "Is something wrong, officer?",
        "Hi. Was I going too fast?",
        "Good day, officer.",
        "Officer, I was just heading home.",
        "Hello. Did I do something?",
        "Sorry, I didn't see you behind me.",
        "Yes, officer?",
        "Hey, what seems to be the problem?",
        "Morning, officer. Busy day?",
        "Oh no. Hello, officer.",
    };

    /// <summary>How a stopped driver carries on.</summary>
    public static readonly string[] Closings =
    {
        "I'm in a bit of a hurry.",
        "Here are my papers.",
        "I really need to get to work.",
        "Can we make this quick, please?",
        "My kids are waiting for me.",
        "I've never been stopped before.",
        "I'm sure this is a misunderstanding.",
        "I'll do whatever you need.",
        "The car belongs to my cousin.",
        "I was only going to the shop.",
        "Please, I've had a long day.",
        "Is this going to take long?",
    };
}
