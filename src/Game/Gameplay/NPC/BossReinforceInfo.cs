namespace Howlwood.Game;

/// <summary>When one boss reinforce level unlocks (entry i unlocks level i + 1).</summary>
public sealed class BossReinforceInfo
{
    public BossReinforceInfo(int minBossNumber = 0, int minAdultChildCount = 1)
    {
        this.minBossNumber = minBossNumber;
        this.minAdultChildCount = minAdultChildCount;
    }

    public int minBossNumber;
    public int minAdultChildCount;
}
