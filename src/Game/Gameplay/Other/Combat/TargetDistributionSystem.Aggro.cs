/*
 * Answers who targets whom and makes the basic changes to aggro, targets and weights. SetTarget,
 * ClearAggro and Distract are the steps the distribution pass builds on; they adjust weightTaken
 * as they move targets, and GetFreeTargets later judges candidates by it. GetTarget may itself
 * start a distribution when a dealer's combat flag differs from the recorded one. The helpers at
 * the end read the spawners to tell whether a combat is on and which distract count applies to a
 * companion squad.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

public partial class TargetDistributionSystem
{
    // Queries.

    public DamageTaker? GetTarget(DamageDealer dealer)
    {
        if (!damageDealerToAggressor.TryGetValue(dealer, out Aggressor? aggressor))
        {
            return null;
        }

        // A missing or outdated combat flag means the stored targets were worked out for another
        // situation, so a distribution runs first. The target is read only after it, because the
        // run may change it.
        if (!damageDealerToCombatState.TryGetValue(dealer, out bool recorded) || recorded != dealer.IsInCombat)
        {
            DistributeTargets();
        }

        return aggressor.target?.damageTaker;
    }

    /// <summary>
    /// Unlike GetTarget, this reads the stored target as it is and does not start a distribution.
    /// </summary>
    public bool HasTarget(DamageDealer dealer)
        => damageDealerToAggressor.TryGetValue(dealer, out Aggressor? aggressor) && aggressor.HasTarget;

    public bool TryGetAggressor(DamageDealer dealer, out Aggressor? aggressor) => damageDealerToAggressor.TryGetValue(dealer, out aggressor);

    public bool TryGetAggressor(DamageTaker taker, out Aggressor? aggressor) => damageTakerToAggressor.TryGetValue(taker, out aggressor);

    /// <summary>Fills the list with the dealers of unfriendly fighters that target the player, in registration order.</summary>
    public void GetPlayerAttackers(List<DamageDealer> result)
    {
        result.Clear();
        if (playerAggressor == null)
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!a.IsFriendly && a.target == playerAggressor)
            {
                result.Add(a.damageDealer);
            }
        }
    }

    /// <summary>Fills the list with the dealers of the fighters that target the taker's fighter.</summary>
    public void GetAttackers(DamageTaker taker, List<DamageDealer> result)
    {
        result.Clear();
        if (!damageTakerToAggressor.TryGetValue(taker, out Aggressor? victim))
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            if (aggressors[i].target == victim)
            {
                result.Add(aggressors[i].damageDealer);
            }
        }
    }

    /// <summary>The mean position of the fighting unfriendly creatures; zero while there are none.</summary>
    public Vector3 GetEnemiesCenter()
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            NPC? npc = a.Npc;
            // Both the creature's own combat flag and its squad's must be set, so a creature
            // without a squad does not shift the center.
            if (npc != null && !a.IsFriendly && a.IsInCombat && npc.Squad != null && npc.Squad.IsInCombat)
            {
                sum += npc.Transform.Position;
                count++;
            }
        }

        return count > 0 ? sum / count : Vector3.Zero;
    }

    // Aggro and targets.

    /// <summary>The accumulator's aggro toward the producer moves by delta, within [0, maxAggro].</summary>
    public void AddAggro(Aggressor accumulator, Aggressor producer, float delta)
    {
        // A missing entry reads as 0, so the first change creates it. With a cap of 10, 8 plus 5
        // stores 10, and 3 minus 5 stores 0 while the entry stays in the table.
        float value = accumulator.Aggro[producer];
        accumulator.Aggro.Set(producer, Mathf.Clamp(value + delta, 0f, maxAggro));
    }

    /// <summary>
    /// Sets the attacker on the target (none releases it), moving the weights; an idle target answers
    /// its attacker at once. The player's own target is never set here.
    /// </summary>
    public void SetTarget(Aggressor? attacker, Aggressor? target)
    {
        if (attacker == null)
        {
            return;
        }

        bool isPlayerAttacker = attacker == playerAggressor;
        if (attacker.target != null)
        {
            // Setting the same target again changes nothing, so every pass can repeat its choice
            // without adding the weight or the motive aggro a second time.
            if (attacker.target == target)
            {
                return;
            }

            if (!isPlayerAttacker)
            {
                // The old target gives the weight back before the reference is replaced;
                // afterwards nothing would tell whose weightTaken to lower.
                attacker.target.weightTaken -= attacker.weight;
                attacker.target = target;
            }
        }
        else if (!isPlayerAttacker)
        {
            attacker.target = target;
        }

        if (target == null)
        {
            return;
        }

        AddAggro(attacker, target, motive);
        target.weightTaken += attacker.weight;

        // The answer books its own weight and aggro. With A of weight 2 set on an idle B of weight
        // 3, B.weightTaken rises by 2 and A.weightTaken by 3. A target that already has someone
        // keeps its choice, and the player neither gives nor receives an automatic answer.
        if (!isPlayerAttacker && target != playerAggressor && target.target == null)
        {
            target.target = attacker;
            attacker.weightTaken += target.weight;
            AddAggro(target, attacker, motive);
        }
    }

    /// <summary>Forgets everything toward and from the aggressor, releasing whoever targeted it.</summary>
    public void ClearAggro(Aggressor aggressor)
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            a.Aggro.Remove(aggressor);
            if (a.target == aggressor)
            {
                a.target = null;
            }
        }

        // The loop has just released everyone who targeted this fighter, so the weight on it drops
        // to 0 in one step instead of being subtracted attacker by attacker.
        aggressor.weightTaken = 0f;
        aggressor.Aggro.Clear();
        if (aggressor.target != null)
        {
            // Dropping only the reference would leave the former target looking burdened to
            // GetFreeTargets.
            aggressor.target.weightTaken -= aggressor.weight;
            aggressor.target = null;
        }
    }

    /// <summary>The victim drops everything and hates the distractor at the cap.</summary>
    public void Distract(Aggressor distractor, Aggressor victim)
    {
        // The order matters: clearing last would wipe out the new target and its aggro. SetTarget
        // adds motive, and adding maxAggro on top is clamped to exactly the cap. In the emptied
        // table the distractor comes first, so MostHated keeps choosing it even if another fighter
        // later reaches the cap too.
        ClearAggro(victim);
        SetTarget(victim, distractor);
        AddAggro(victim, distractor, maxAggro);
    }

    /// <summary>
    /// Distract puts the aggro at the cap, but ordinary gains that reach the clamp satisfy this
    /// test as well.
    /// </summary>
    public bool IsDistractedTarget(Aggressor aggressor)
        => aggressor.target != null && aggressor.Aggro[aggressor.target] >= maxAggro;

    /// <summary>Some enemy targets the player.</summary>
    public bool IsPlayerTargeted()
    {
        if (playerAggressor == null)
        {
            return false;
        }

        for (int i = 0; i < enemyAggressors.Count; i++)
        {
            if (enemyAggressors[i].target == playerAggressor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player's attack box holds the taker.</summary>
    public bool CheckPlayerAttackRange(DamageTaker? taker)
    {
        if (taker == null)
        {
            return false;
        }

        PlayerDamageDealer? dealer = PlayerSpawner.Player?.DamageDealer;
        if (dealer == null)
        {
            return false;
        }

        List<PlayerDamageDealer.TargetInfo> infos = dealer.AttackBoxTargetInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].DamageTaker == taker)
            {
                return true;
            }
        }

        return false;
    }

    // Combat state.

    private static bool IsAnyEnemySquadInCombat()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance == null)
        {
            return false;
        }

        foreach (Squad squad in EnemySpawner.Instance.SpawnedSquads)
        {
            if (squad.IsInCombat && !squad.IsFriendly)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// One fit helper is enough. When neither this nor IsPlayerInCombat holds, DistributeTargets
    /// treats the combat as over even if enemy squads are still fighting.
    /// </summary>
    private static bool IsAnyUninjuredFriendlyNpcInCombat()
    {
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                FamilyMember member = family[i];
                if (member
                    && member.DamageDealer != null && member.DamageDealer.IsInCombat
                    && member.DamageTaker != null && !member.DamageTaker.IsInjured)
                {
                    return true;
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance != null)
        {
            foreach (Squad squad in AllySpawner.Instance.AllySquads)
            {
                if (!squad.IsInCombat)
                {
                    continue;
                }

                List<NPC> members = squad.AliveMembers;
                for (int i = 0; i < members.Count; i++)
                {
                    NPC npc = members[i];
                    NPCDamageTaker? taker = npc.DamageTaker;
                    if (npc && taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive && !taker.IsInjured
                        && npc.DamageDealer != null && npc.DamageDealer.IsInCombat)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The player must be alive but may be injured, unlike the family and allies checked above.
    /// </summary>
    private bool IsPlayerInCombat()
        => playerAggressor != null
            && playerAggressor.damageDealer.IsInCombat
            && playerAggressor.damageTaker.CurLifeState == DamageTaker.LifeState.Alive;

    private static Dictionary<Squad, Timer>? CompanionSquads
        => AllySpawner.Exists && AllySpawner.Instance != null ? AllySpawner.Instance.CompanionSquadTimers : null;

    /// <summary>
    /// A squad without an entry reads as 0.
    /// </summary>
    private int DistractedCount(Squad squad) => companionSquadToDistractedCount.GetValueOrDefault(squad);

    /// <summary>The ally manager's distract count of the squad's scheme, through its first living member.</summary>
    private static int DistractCount(Squad squad)
    {
        // The first living member speaks for the whole squad. A missing member, scheme, manager or
        // entry gives 0, and for a squad with living members DistractByCompanions takes 0 as a
        // count already reached.
        if (squad.AliveMembers.Count == 0)
        {
            return 0;
        }

        AllyScheme? scheme = squad.AliveMembers[0].AllyScheme;
        AllyManager? allyManager = Manager<AllyManager>.Instance;
        if (scheme == null || allyManager == null || !allyManager.allySchemeToDistractCount.TryGetValue(scheme, out ModChar? count))
        {
            return 0;
        }

        return (int)count;
    }
}
