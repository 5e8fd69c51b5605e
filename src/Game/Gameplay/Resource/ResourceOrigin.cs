namespace Howlwood.Game;

/// <summary>Where a resource gain came from.</summary>
[Flags]
public enum ResourceOrigin
{
    Other = 0,
    Forest = 1,
    Heap = 2,
    Gratitude = 4,
    KilledEnemy = 8,
    Chest = 16,
    Cheat = 32,
    Quest = 64,
}
