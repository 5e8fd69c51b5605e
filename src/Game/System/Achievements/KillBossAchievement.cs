/*
 * Sets progress straight to the target on either of two events: an enemy of boss rank being
 * killed, or the enemy spawner reporting that it is initialized.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The last boss killed, by anyone; a saved defeat completes it when the enemy spawner starts.</summary>
public class KillBossAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        DamageDealer.Killed += OnKilled;
        EnemySpawner.Initialized += OnEnemySpawnerInitialized;
    }

    protected override void OnDestroyAchievement()
    {
        DamageDealer.Killed -= OnKilled;
        EnemySpawner.Initialized -= OnEnemySpawnerInitialized;
    }

    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (target is NPCDamageTaker { Npc: { IsEnemy: true, Rank: EnemyRank.Boss } })
        {
            CurProgress = TargetProgress;
        }
    }

    private void OnEnemySpawnerInitialized(object? sender, EventArgs args)
    {
        // Read here and not in OnInitializeAchievement, because the population is consulted only
        // once the spawner has announced itself; a missing spawner or population changes nothing.
        if (EnemySpawner.Instance?.Population is { IsBossDefeated: true })
        {
            CurProgress = TargetProgress;
        }
    }
}
