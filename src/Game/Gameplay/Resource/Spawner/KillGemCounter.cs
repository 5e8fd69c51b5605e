namespace Howlwood.Game;

/// <summary>Counts kills toward the extra gems thrown every so many kills; not saved.</summary>
public sealed class KillGemCounter
{
    public int KillCount { get; private set; }

    /// <summary>The extra gems of one more kill; the count stands still while either value is 0.</summary>
    public int CountKill(int killsForExtraGem, int extraGemCount)
    {
        if (killsForExtraGem <= 0 || extraGemCount <= 0)
        {
            return 0;
        }

        KillCount++;
        if (KillCount < killsForExtraGem)
        {
            return 0;
        }

        KillCount -= killsForExtraGem;
        return extraGemCount;
    }
}
