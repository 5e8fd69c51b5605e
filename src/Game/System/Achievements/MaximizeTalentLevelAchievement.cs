/*
 * Counts at initialization the acquired talents of talentQuality at or above their PriorityLevel,
 * then adds one when a level-up brings another to it.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Talents of one quality brought to their priority count, each counted once.</summary>
public class MaximizeTalentLevelAchievement : Achievement
{
    public Quality talentQuality = Quality.Rare;

    protected override void OnInitializeAchievement()
    {
        int reached = 0;
        if (Manager<TalentManager>.InstanceOrNull is { } talents)
        {
            foreach (Talent talent in talents.Talents)
            {
                if (talent.Quality == talentQuality && talent.IsAcquired && talent.CurLevel >= talent.PriorityLevel)
                {
                    reached++;
                }
            }
        }

        CurProgress = reached;
        Talent.LevelUpOccurred += OnLevelUp;
    }

    protected override void OnDestroyAchievement() => Talent.LevelUpOccurred -= OnLevelUp;

    private void OnLevelUp(object? sender, Talent.LevelUpEventArgs args)
    {
        // The last two tests pass only on the level that reaches the priority: with priority 5,
        // level 5 passes, but level 6 fails because 5 < 5 is false.
        if (sender is Talent talent && talent.Quality == talentQuality && talent.CurLevel >= talent.PriorityLevel && talent.CurLevel - 1 < talent.PriorityLevel)
        {
            CurProgress += 1f;
        }
    }
}
