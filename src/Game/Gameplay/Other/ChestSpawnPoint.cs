using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A place for one chest at a time; the saved blocked points name it by its sibling index.</summary>
public class ChestSpawnPoint : OwnableObject<ChestSpawner.ChestSpawnData, ChestSpawnPoint>
{
    public override Vector3 Position => Transform.Position;

    public int SiblingIndex => Transform.GetSiblingIndex();
}
