namespace Howlwood.Game;

/// <summary>What completing a quest pays; fixed when the quest starts, read by the payers on completion.</summary>
public sealed class QuestReward
{
    public float experience;

    public int gems;

    public float Experience => experience;

    public int Gems => gems;
}
