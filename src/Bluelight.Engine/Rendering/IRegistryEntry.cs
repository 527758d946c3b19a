namespace Bluelight.Engine.Rendering;

/// <summary>Lets the registry remove an entry in constant time.</summary>
internal interface IRegistryEntry
{
    int RegistryIndex { get; set; }
}
