using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>One squad size: its share of simple squads, its might bonus and when it becomes possible.</summary>
public sealed class SquadSizeInfo
{
    public SquadSizeInfo(FloatPBI priority, float mightMult = 0f, int playerMinLevel = 0, int minAdultChildCount = 0)
    {
        this.priority = priority;
        this.mightMult = mightMult;
        this.playerMinLevel = playerMinLevel;
        this.minAdultChildCount = minAdultChildCount;
    }

    /// <summary>Renumbered to its place in the list + 1 when the population starts.</summary>
    public int size = 1;

    public FloatPBI priority;

    /// <summary>Fraction added to the might of a simple squad of this size.</summary>
    public float mightMult;

    public int playerMinLevel;
    public int minAdultChildCount;
}
