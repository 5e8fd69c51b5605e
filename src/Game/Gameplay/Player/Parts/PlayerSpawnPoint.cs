using System.Numerics;

namespace Howlwood.Game;

/// <summary>Where the wolf may appear in a cave; its rotation is the facing it gets there.</summary>
public class PlayerSpawnPoint : Quorvin.OwnableObject<Player, PlayerSpawnPoint>
{
    public override Vector3 Position => Transform.Position;
}
