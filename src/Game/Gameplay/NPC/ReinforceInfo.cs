namespace Howlwood.Game;

/// <summary>When one reinforce level unlocks (entry i unlocks level i + 1).</summary>
public sealed class ReinforceInfo
{
    public ReinforceInfo(int minPlayerLevel = 10, int minAdultChildCount = 1)
    {
        this.minPlayerLevel = minPlayerLevel;
        this.minAdultChildCount = minAdultChildCount;
    }

    public int minPlayerLevel;
    public int minAdultChildCount;
}
