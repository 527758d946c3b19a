using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Traffic;

namespace Bluelight.Game.Policing;

/// <summary>One generated driver of a city traffic car: identity, licence, current offences and criminal record.</summary>
public sealed class TrafficDriverData
{
    /// <summary>The most entries a criminal record keeps.</summary>
    public const int MaxRecordEntries = 10;

    public bool isMan;
    public bool isBus;
    public bool isHave_invalidRegistration;
    public bool isHave_invalidInsurance;
    public bool isHave_speeding;
    public Texture? DriverImage;
    public Texture? DriverPrisonerImage;
    public string DriverName = string.Empty;
    public int DriverAge;
    public string DriverGender = string.Empty;
    public string DriverHeight = string.Empty;
    public string DriverWeight = string.Empty;
    public string DriverCountry = string.Empty;
    public string DriverInsurance = string.Empty;
    public string DriverRegistration = string.Empty;
    public string DriverSpeed = string.Empty;
    public string DriverClass = string.Empty;
    public string DriverLicenseID = string.Empty;
    public List<string> DriverCrimes_Data = new();
    public List<string> DriverCrimes_Date = new();
    public GameObject? DriverCar;
    public TrafficCar? DriverCar_script;
    public TrafficCarPrefs? DriverCar_prefs;
    public string DriverCriminalID = string.Empty;
    public float DriverGoodwill;

    /// <summary>The driver has at least one of the three current offences.</summary>
    public bool HasOffence => isHave_invalidInsurance || isHave_invalidRegistration || isHave_speeding;

    /// <summary>The first space-separated word of the name.</summary>
    public string FirstName
    {
        get
        {
            int space = DriverName.IndexOf(' ', StringComparison.Ordinal);
            return space < 0 ? DriverName : DriverName[..space];
        }
    }

    /// <summary>The second space-separated word of the name (empty when there is none).</summary>
    public string Surname
    {
        get
        {
            string[] words = DriverName.Split(' ');
            return words.Length > 1 ? words[1] : string.Empty;
        }
    }
}
