using Bluelight.Engine.Diagnostics;
using Bluelight.Engine.Storage;

// Saves the preferences file over and over until it is killed: the kill test's victim. Each save stores
// a counter and a text whose length changes with it, so a torn write would show.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Bluelight.PrefsWriter PREFS_FILE");
    return 2;
}

var log = new DebugLog();
var prefs = new PlayerPrefs(new FilePreferenceStore(args[0]), log);
int counter = prefs.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    prefs.SetInt("counter", counter);
    prefs.SetString("payload", new string((char)('a' + (counter % 26)), 100 + (counter % 4000)));
    prefs.SetFloat("half", counter * 0.5f);
    if (!prefs.Save())
    {
        Console.Error.WriteLine("save failed");
        return 1;
    }

    if (!announced)
    {
        Console.WriteLine("ready " + counter);
        Console.Out.Flush();
        announced = true;
    }
}
