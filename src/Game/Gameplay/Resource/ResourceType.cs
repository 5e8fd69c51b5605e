namespace Howlwood.Game;

/// <summary>The collectible kinds; stored in saves by value.</summary>
public enum ResourceType
{
    Scroll = 0,
    Key = 1,
    Gem = 4,
}
