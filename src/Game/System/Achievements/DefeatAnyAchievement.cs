/*
 * Adds one per DamageDealer.Killed event whose target is an enemy NPC; the killer is not examined,
 * and other targets are ignored.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Enemy creatures killed, by anyone.</summary>
public class DefeatAnyAchievement : Achievement
{
    protected override void OnInitializeAchievement() => DamageDealer.Killed += OnKilled;

    protected override void OnDestroyAchievement() => DamageDealer.Killed -= OnKilled;

    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (target is NPCDamageTaker { Npc.IsEnemy: true })
        {
            CurProgress += 1f;
        }
    }
}
