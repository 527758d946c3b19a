namespace Bluelight.Game.World.Models;

/// <summary>The paint scheme of a police vehicle.</summary>
public enum PoliceLivery
{
    /// <summary>Black body with white doors and roof.</summary>
    BlackAndWhite = 0,

    /// <summary>White body with a deep blue side stripe and a red pin line.</summary>
    HighwayStripe = 1,

    /// <summary>White body with blue and yellow chequers along the sides and the tail.</summary>
    Battenburg = 2,

    /// <summary>One dark metallic colour, no markings.</summary>
    Unmarked = 3,

    /// <summary>Motorbike: white fairing and panniers with blue and yellow chequers.</summary>
    BikeChequer = 4,

    /// <summary>Motorbike: dark blue and white with a yellow flash.</summary>
    BikeSport = 5,
}
