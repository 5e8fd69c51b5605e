namespace Howlwood.Game;

/// <summary>Stored in saves by value.</summary>
public enum Quality
{
    Simple = 0,
    Rare = 1,
    Hero = 2,
}
