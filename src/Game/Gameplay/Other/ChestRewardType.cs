namespace Howlwood.Game;

/// <summary>Stored in saves by value.</summary>
public enum ChestRewardType
{
    Gem = 0,
    Scroll = 1,
    Key = 2,
    Experience = 3,
    TalentSimple = 4,
    TalentRare = 5,
    TalentHero = 6,
}
