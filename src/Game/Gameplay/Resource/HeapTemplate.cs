using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>One heap kind: the object cloned for it, how hard it is to dig and what it may give.</summary>
public class HeapTemplate : Behaviour
{
    public HeapType _type;

    /// <summary>The heap object of this kind; it carries a <see cref="Heap"/>.</summary>
    public Prefab? template;

    /// <summary>Multiplies the wolf's dig time.</summary>
    public float complexity = 1f;

    /// <summary>Percent chance, before luck, that a dug-out heap gives a chest.</summary>
    public float chestChance = 7f;

    /// <summary>Rolled on top of the manager's table.</summary>
    public List<DropResource> dropResourcesAdd = new();

    public HeapType Type => _type;
}
