namespace Howlwood.Game;

/// <summary>Who switched a guide mark on; a mark shows while any of them has it on.</summary>
public enum GuideContext
{
    Quest = 0,
    Player = 1,
    Flock = 2,
    Child = 3,
    Other = 4,
}
