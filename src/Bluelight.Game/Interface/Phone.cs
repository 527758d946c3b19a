namespace Bluelight.Game.Interface;

/// <summary>The phone bridge calls the buttons make.</summary>
internal static class Phone
{
    public static void Toast(string text)
    {
    }
}
