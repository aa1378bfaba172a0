namespace Bowline.Engine.Rendering;

/// <summary>Something kept in a registry list; remembers its slot so removal is a swap, not a search.</summary>
internal interface IRegistryEntry
{
    int RegistryIndex { get; set; }
}
