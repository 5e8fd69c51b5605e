namespace Howlwood.Game;

/// <summary>Stored in saves by value.</summary>
public enum Gender
{
    Male = 0,
    Female = 1,
}
