/*
 * Gathers the enemy schemes of the listed archetypes, counts those already in
 * AchievementManager.DefeatedEnemySchemes, then listens for kills by the player or a family
 * member. That manager's set is the shared record of defeats, while schemesToDefeat only filters
 * and is rebuilt at each initialization.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>At least one of every enemy scheme of some archetypes, defeated by the wolf or its family.</summary>
public class DefeatAllKindsAchievement : Achievement
{
    public List<FighterArchetypeRef> archetypes = new();

    private readonly HashSet<EnemyScheme> schemesToDefeat = new();

    protected override void OnInitializeAchievement()
    {
        schemesToDefeat.Clear();
        EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
        foreach (FighterArchetypeRef reference in archetypes)
        {
            // An unresolved or unknown archetype is skipped, and the union keeps a scheme shared
            // by two archetypes from counting twice.
            if (enemies != null && reference.Archetype is { } archetype && enemies.ArchetypeToSchemes.TryGetValue(archetype, out HashSet<EnemyScheme>? schemes))
            {
                schemesToDefeat.UnionWith(schemes);
            }
        }

        AchievementManager? manager = Manager<AchievementManager>.InstanceOrNull;
        int defeated = 0;
        foreach (EnemyScheme scheme in schemesToDefeat)
        {
            if (manager != null && manager.DefeatedEnemySchemes.Contains(scheme))
            {
                defeated++;
            }
        }

        CurProgress = defeated;
        // Having every scheme counts as done even below the target: 7 of 7 with a target of 10
        // sets 10.
        if (schemesToDefeat.Count > 0 && defeated == schemesToDefeat.Count)
        {
            CurProgress = TargetProgress;
        }

        DamageDealer.Killed += OnKilled;
    }

    protected override void OnDestroyAchievement() => DamageDealer.Killed -= OnKilled;

    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (killer is not (PlayerDamageDealer or FamilyMemberDamageDealer)
            || target is not NPCDamageTaker { Npc: { IsEnemy: true, EnemyScheme: { } scheme } }
            || !schemesToDefeat.Contains(scheme))
        {
            return;
        }

        // Add returns false for a scheme already recorded, so a second kill of the same kind adds
        // nothing.
        if (Manager<AchievementManager>.InstanceOrNull is { } manager && manager.DefeatedEnemySchemes.Add(scheme))
        {
            CurProgress += 1f;
        }
    }
}
