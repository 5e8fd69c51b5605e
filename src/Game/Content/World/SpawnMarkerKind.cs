namespace Howlwood.Game.Content;

/// <summary>What a spawner may put at a marker.</summary>
public enum SpawnMarkerKind
{
    Food,
    Heap,
    Chest,
    Scroll,
    Key,
    Gem,
    Habitat,
    Waypoint,
    PlayerSpawn,
    BossSpawn,
    BossDeath,
    ConvoyPoint,
    MenuWolf,
    MenuFamily,
    Butterfly,
}
