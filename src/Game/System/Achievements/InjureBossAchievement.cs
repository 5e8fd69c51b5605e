/*
 * Adds one per Squad.BossInjured event and jumps to the target when an enemy of boss rank is
 * killed, whoever the killer is.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Bosses driven off at their surrender health; killing a boss completes it.</summary>
public class InjureBossAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        // Bosses before the current one count as done: number 3 gives 2, and a missing manager
        // gives 0.
        CurProgress = (Manager<EnemyManager>.InstanceOrNull?.curBossNumber ?? 1) - 1;
        Squad.BossInjured += OnBossInjured;
        DamageDealer.Killed += OnKilled;
    }

    protected override void OnDestroyAchievement()
    {
        Squad.BossInjured -= OnBossInjured;
        DamageDealer.Killed -= OnKilled;
    }

    private void OnBossInjured(object? sender, EventArgs args) => CurProgress += 1f;

    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (target is NPCDamageTaker { Npc: { IsEnemy: true, Rank: EnemyRank.Boss } })
        {
            CurProgress = TargetProgress;
        }
    }
}
