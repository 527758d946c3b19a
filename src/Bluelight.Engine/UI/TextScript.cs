namespace Bluelight.Engine.UI;

/// <summary>Raised, lowered or normal text (bracket mark-up [sup] and [sub]).</summary>
public enum TextScript : byte
{
    Normal,
    Superscript,
    Subscript,
}
