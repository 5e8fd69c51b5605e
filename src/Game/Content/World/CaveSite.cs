using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// A cave in the world: where the player may appear and where fleeing creatures run to. Its
/// children are the three points; the object faces out of the mouth.
/// </summary>
public sealed class CaveSite : Behaviour
{
    public CaveData? Data { get; set; }

    public bool IsForBoss => Data?.IsForBoss ?? false;

    public int MinPlayerLevel => Data?.MinPlayerLevel ?? 1;

    public Transform? PlayerSpawnPoint { get; set; }

    public Transform? EscapeStartPoint { get; set; }

    public Transform? EscapeEndPoint { get; set; }
}
