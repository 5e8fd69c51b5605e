namespace Howlwood.Game;

/// <summary>What a chest of one quality gives of each resource, and its base experience.</summary>
public sealed class ChestRewardTier
{
    public Quality quality;
    public int gems;
    public int scrolls;
    public int keys;
    public int experience;

    public ChestRewardTier()
    {
    }

    public ChestRewardTier(Quality quality, int gems, int scrolls, int keys, int experience)
    {
        this.quality = quality;
        this.gems = gems;
        this.scrolls = scrolls;
        this.keys = keys;
        this.experience = experience;
    }
}
