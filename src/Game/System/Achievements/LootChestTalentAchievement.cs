/*
 * Sets progress to the number of different talent qualities recorded in AchievementManager, on
 * talent level-ups caused by chest loot.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Talent qualities found in chests, each counted once for good.</summary>
public class LootChestTalentAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Talent.LevelUpOccurred += OnLevelUp;

    protected override void OnDestroyAchievement() => Talent.LevelUpOccurred -= OnLevelUp;

    private void OnLevelUp(object? sender, Talent.LevelUpEventArgs args)
    {
        // Add comes last because it changes the set: other causes must not record a quality, and a
        // repeated one returns false.
        if (sender is Talent talent && args.levelUpCause == Talent.LevelUpCause.ChestLoot
            && Manager<AchievementManager>.InstanceOrNull is { } manager && manager.acquiredTalentQualities.Add(talent.Quality))
        {
            CurProgress = manager.acquiredTalentQualities.Count;
        }
    }
}
