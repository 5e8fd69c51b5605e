using System.Numerics;

namespace Howlwood.Game;

/// <summary>Something that can be eaten: a single food or a source with portions; reserved by a holder while someone goes to eat it.</summary>
public interface IFood : IHoldable
{
    ItemTypeId Id { get; }

    Vector3 Position { get; }

    Vector3 Center { get; }

    /// <summary>Percent of the eater's maximum health it heals; negative for harmful food.</summary>
    float Health { get; }

    float Experience { get; }

    float Satiety { get; }
}
