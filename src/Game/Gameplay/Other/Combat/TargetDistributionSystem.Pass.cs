/*
 * Runs the distribution pass and the choices it rests on. DistributeTargets compares the combat
 * state with the previous call: a start seeds boss aggro, the player's opponent and the newcomers,
 * an end clears everything, and each call in between reassigns targets. Within a pass the steps
 * feed each other: stale aggro is pruned, newcomers are paired, enemies and then friends choose,
 * companions pull enemies off the player, and the player's target is refreshed last. Eligibility
 * comes from the snapshot of BeginPass, while targets, weights and aggro are live, so later
 * choices see earlier ones.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

public partial class TargetDistributionSystem
{
    // The pass.

    /// <summary>
    /// Watches for the start of a combat, seeds it, gives every fighter a target while it lasts and
    /// clears all aggro and targets when it ends.
    /// </summary>
    public void DistributeTargets()
    {
        if (!PlayerSpawner.IsPlayerSpawned || playerAggressor == null)
        {
            return;
        }

        bool isAnyEnemySquadInCombat = IsAnyEnemySquadInCombat();
        bool cur = isAnyEnemySquadInCombat && (IsAnyUninjuredFriendlyNpcInCombat() || IsPlayerInCombat());
        bool prev = prevCombatState;
        // Stored before any of the later returns, so a start or an end is noticed exactly once.
        prevCombatState = cur;

        // This must come before the enemy squad check below, because a combat often ends precisely
        // when no enemy squad fights any more, and that return would skip the cleanup.
        if (!cur && prev)
        {
            for (int i = 0; i < aggressors.Count; i++)
            {
                ClearAggro(aggressors[i]);
            }

            companionSquadToDistractedCount.Clear();
            return;
        }

        if (!isAnyEnemySquadInCombat)
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            DamageDealer dealer = aggressors[i].damageDealer;
            // GetTarget compares against these flags. They are recorded even when no friend is
            // fighting, so that GetTarget does not start a new run on each query while the flags
            // stay the same.
            damageDealerToCombatState[dealer] = dealer.IsInCombat;
        }

        if (!cur)
        {
            return;
        }

        // Stays outside the try because isInPass is set only at its end; the finally below then
        // returns the helpers to live checks even if a step throws.
        BeginPass();
        try
        {
            // Seeding happens only on the first pass of a combat. The boss goes first so that its
            // aggro toward the player is in place when the player's opponent is chosen.
            if (!prev)
            {
                AddBossStartAggro();
                AssingPlayerOpponent();
                RecordPotentialNewcomers();
                InitializeDistracting();
            }

            // Pruning comes first because MostHated trusts the table and does not check
            // eligibility itself.
            ClearUnsuitableTargets();
            DistributeNewcomers();
            DistributeForEnemies();
            DistributeForFriends();
            // Needs the enemies' choices of this pass, since it looks for those that target the
            // player.
            DistractByCompanions();
            // Runs last because ClearAggro, used for newcomers and distractions, can release the
            // player's target.
            UpdatePlayerTarget();
        }
        finally
        {
            isInPass = false;
        }
    }

    /// <summary>The player's target follows its priority target while that is eligible; none without one.</summary>
    public void UpdatePlayerTarget()
    {
        if (playerAggressor == null)
        {
            return;
        }

        PlayerDamageDealer? dealer = playerAggressor.damageDealer as PlayerDamageDealer;
        DamageTaker? priority = dealer?.PriorityTarget;
        if (priority != null && damageTakerToAggressor.TryGetValue(priority, out Aggressor? chosen))
        {
            // A registered priority that fails the check leaves the present target alone;
            // ClearUnsuitableTargets is the step that drops a target that is no longer eligible.
            // With no priority, or one that is not registered, the target becomes null.
            if (BeTarget(chosen, playerAggressor))
            {
                playerAggressor.target = chosen;
            }

            return;
        }

        playerAggressor.target = null;
    }

    /// <summary>
    /// The attacker's free opponents (no weight on them), else those of least load; the list is
    /// reused and valid until the next call.
    /// </summary>
    public List<Aggressor> GetFreeTargets(Aggressor attacker)
    {
        freeTargets.Clear();
        bool isAttackerFriendly = Friendly(attacker);
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            // Weights are added and subtracted as floats, so a released target may end near 0
            // rather than at it, hence the tolerant comparison.
            if (Friendly(a) != isAttackerFriendly && a.weightTaken.NearlyEqual(0f) && BeTarget(a, attacker))
            {
                freeTargets.Add(a);
            }
        }

        if (freeTargets.Count > 0)
        {
            return freeTargets;
        }

        potentialTargetDiffs.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (Friendly(a) != isAttackerFriendly && BeTarget(a, attacker))
            {
                // The load is the weight already taken minus the capacity, so a negative value
                // means there is room left. A fighter of weight 5 with 3 taken gives -2 and is
                // preferred to one of weight 2 with 1 taken, which gives -1.
                potentialTargetDiffs.Add(new TargetLoad(a, a.weightTaken - a.weight));
            }
        }

        float best = float.MaxValue;
        for (int i = 0; i < potentialTargetDiffs.Count; i++)
        {
            TargetLoad entry = potentialTargetDiffs[i];
            // A clearly lower load restarts the list and a nearly equal one joins it. Loads of 0,
            // -1, -1 end with the two fighters at -1.
            if (entry.Load < best)
            {
                freeTargets.Clear();
                freeTargets.Add(entry.Aggressor);
                best = entry.Load;
            }
            else if (entry.Load.NearlyEqual(best))
            {
                freeTargets.Add(entry.Aggressor);
            }
        }

        potentialTargetDiffs.Clear();
        return freeTargets;
    }

    /// <summary>Of the enemies that may fight, the one angriest with the player.</summary>
    public NPC? GetAngriestEnemy()
    {
        if (playerAggressor == null)
        {
            return null;
        }

        NPC? best = null;
        float bestAggro = 0f;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            // HasAggro may come from hatred of someone else, but an entry for the player must
            // exist as well. Its value may be 0, which is why the first match is accepted through
            // the null check below.
            if (!IsPickCandidate(a) || !a.HasAggro || !a.Aggro.TryGetValue(playerAggressor, out float aggro))
            {
                continue;
            }

            if (best == null || aggro > bestAggro)
            {
                best = a.Npc;
                bestAggro = aggro;
            }
        }

        return best;
    }

    public NPC? GetClosestEnemy()
    {
        Vector3 playerPosition = PlayerPosition;
        NPC? best = null;
        float bestDistanceSqr = float.MaxValue;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!IsPickCandidate(a))
            {
                continue;
            }

            float distanceSqr = (a.Npc!.Transform.Position - playerPosition).LengthSquared();
            // The strict comparison keeps the earlier registered creature when two are equally
            // far.
            if (distanceSqr < bestDistanceSqr)
            {
                best = a.Npc;
                bestDistanceSqr = distanceSqr;
            }
        }

        return best;
    }

    /// <summary>The creature of greatest might; none when no might exceeds 0.</summary>
    public NPC? GetStrongestEnemy()
    {
        NPC? best = null;
        float bestMight = 0f;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (IsPickCandidate(a) && a.Npc!.Might > bestMight)
            {
                best = a.Npc;
                bestMight = a.Npc.Might;
            }
        }

        return best;
    }

    public NPC? GetRandomEnemy()
    {
        tempNPCs.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            if (IsPickCandidate(aggressors[i]))
            {
                tempNPCs.Add(aggressors[i].Npc!);
            }
        }

        // An empty list gives null without drawing a random number.
        NPC? chosen = tempNPCs.Count > 0 ? tempNPCs[GameRandom.Range(0, tempNPCs.Count)] : null;
        tempNPCs.Clear();
        return chosen;
    }

    // Seeding a combat.

    private void AddBossStartAggro()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (Enemy(a) && a.IsBoss)
            {
                AddAggro(a, playerAggressor!, bossStartAggro);
                SetTarget(a, playerAggressor);
                // Only the first boss in registration order is seeded.
                return;
            }
        }
    }

    private void AssingPlayerOpponent()
    {
        Aggressor player = playerAggressor!;
        NPC? chosen = null;
        bool isAnyoneAngry = false;
        for (int i = 0; i < aggressors.Count && !isAnyoneAngry; i++)
        {
            Aggressor a = aggressors[i];
            // An enemy counts as angry when it has some positive aggro and an entry for the
            // player, the same two conditions GetAngriestEnemy asks for.
            isAnyoneAngry = Enemy(a) && a.HasAggro && a.Aggro.ContainsKey(player);
        }

        PlayerDamageDealer? playerDealer = player.damageDealer as PlayerDamageDealer;
        EnemySpawner? enemySpawner = EnemySpawner.Exists ? EnemySpawner.Instance : null;
        if (isAnyoneAngry)
        {
            // This can still yield null, because GetAngriestEnemy also requires that the creature
            // may have a target and is not friendly.
            chosen = GetAngriestEnemy();
        }
        else if (playerDealer != null
            && playerDealer.IsBossFight()
            && convoyAvoidPlayer
            && enemySpawner != null
            && enemySpawner.IsBossSpawned
            && enemySpawner.BossSquad != null)
        {
            chosen = enemySpawner.Boss;
        }
        else
        {
            switch (Manager<NPCManager>.Instance?.PlayerOpponent ?? PlayerOpponent.AttackPriority)
            {
                case PlayerOpponent.Closest:
                    chosen = GetClosestEnemy();
                    break;
                case PlayerOpponent.Strongest:
                    chosen = GetStrongestEnemy();
                    break;
                case PlayerOpponent.Random:
                    chosen = GetRandomEnemy();
                    break;
                default:
                    DamageTaker? priority = playerDealer?.PriorityTarget;
                    if (priority != null
                        && damageTakerToAggressor.TryGetValue(priority, out Aggressor? priorityAggressor)
                        && HaveTarget(priorityAggressor))
                    {
                        // Npc is null when the priority target is not a creature, and the closest
                        // enemy then takes its place.
                        chosen = priorityAggressor.Npc;
                    }

                    chosen ??= GetClosestEnemy();
                    break;
            }
        }

        if (chosen != null
            && chosen.DamageDealer != null
            && damageDealerToAggressor.TryGetValue(chosen.DamageDealer, out Aggressor? opponent))
        {
            // The opponent is set on the player, not the reverse. SetTarget leaves the player's
            // own target alone, so UpdatePlayerTarget follows and takes it from the priority
            // target.
            SetTarget(opponent, player);
        }

        UpdatePlayerTarget();
    }

    private void RecordPotentialNewcomers()
    {
        potentialNewcomers.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            // Collects fighters that could fight but that nobody may target yet, for example
            // because they are too far away or swimming. The list is built only at the start of a
            // combat; DistributeNewcomers removes them as they are paired.
            if (!a.IsBoss && HaveTarget(a) && !BeTarget(a, null))
            {
                potentialNewcomers.Add(a);
            }
        }
    }

    private void InitializeDistracting()
    {
        Dictionary<Squad, Timer>? companions = CompanionSquads;
        if (companions == null)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            // Restarts the count for the new combat, so a count filled up in an earlier phase does
            // not block distraction.
            companionSquadToDistractedCount[entry.Key] = 0;
        }
    }

    // Every pass of a combat.

    private void ClearUnsuitableTargets()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            AggroTable table = a.Aggro;
            // Walks backwards because RemoveAt shifts the later entries down. The owner of the
            // table is passed as the attacker, so an entry may fall for one fighter and stay for
            // another.
            for (int e = table.Count - 1; e >= 0; e--)
            {
                if (!BeTarget(table.KeyAt(e), a))
                {
                    table.RemoveAt(e);
                }
            }
        }

        Aggressor player = playerAggressor!;
        if (player.target != null)
        {
            PlayerDamageDealer? dealer = player.damageDealer as PlayerDamageDealer;
            // The player's target lasts only while the dealer has a priority target and the
            // present one is still eligible. Other fighters' targets are left to the distribution
            // steps, which replace or release them through SetTarget.
            if (dealer == null || !dealer.HasPriorityTarget || !BeTarget(player.target, player))
            {
                player.target = null;
            }
        }
    }

    private void DistributeNewcomers()
    {
        Aggressor player = playerAggressor!;
        int i = 0;
        while (i < potentialNewcomers.Count)
        {
            Aggressor n = potentialNewcomers[i];
            // Still out of reach, so the newcomer stays listed and is tried again on the next
            // pass.
            if (!HaveTarget(n) || !BeTarget(n, null))
            {
                i++;
                continue;
            }

            bool isNewcomerFriendly = Friendly(n);
            potentialOpponents.Clear();
            for (int k = 0; k < aggressors.Count; k++)
            {
                Aggressor a = aggressors[k];
                // HasOpponent is read live, so two fighters paired earlier in this loop are not
                // offered to the next newcomer.
                if (Friendly(a) != isNewcomerFriendly && !a.IsBoss && !a.HasOpponent && HaveTarget(a) && BeTarget(a, n))
                {
                    potentialOpponents.Add(a);
                }
            }

            // A friend leaves a lone enemy to the player unless the player is locked in a fight with another one.
            if (isNewcomerFriendly
                && potentialOpponents.Count == 1
                && !(player.target != null && player.target != potentialOpponents[0] && player.HasOpponent))
            {
                potentialOpponents.Clear();
                i++;
                continue;
            }

            if (potentialOpponents.Count == 0)
            {
                i++;
                continue;
            }

            Aggressor o = potentialOpponents[GameRandom.Range(0, potentialOpponents.Count)];
            // Both sides start clean, so old aggro cannot pull them away from each other and the
            // newcomer is idle. An idle newcomer other than the player then answers its attacker
            // inside SetTarget.
            ClearAggro(o);
            ClearAggro(n);
            SetTarget(o, n);
            // The next newcomer moves into this index, so i must not advance here.
            potentialNewcomers.RemoveAt(i);
            potentialOpponents.Clear();
        }
    }

    private void DistributeForEnemies()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!Enemy(a) || !InCombat(a))
            {
                continue;
            }

            Aggressor? choice = null;
            if (HaveTarget(a))
            {
                // Existing aggro wins over distance, which keeps a fighter on its enemy from pass
                // to pass. Only one without positive aggro looks for a free target.
                choice = a.HasAggro ? MostHated(a) : NearestFreeTarget(a, a.Position);
            }

            // Also called with null, which releases the target of an enemy that may no longer
            // fight or found nobody. Weights change at once, so the next enemy in the loop sees
            // this choice as load.
            SetTarget(a, choice);
        }
    }

    private void DistributeForFriends()
    {
        Aggressor player = playerAggressor!;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (a == player || !Friendly(a) || !InCombat(a))
            {
                continue;
            }

            Aggressor? choice = null;
            if (HaveTarget(a))
            {
                FamilyMemberScheme? scheme = a.FamilyMember?.Scheme;
                // A family member who attacks but cannot be targeted joins the player's fight,
                // even over its own aggro. Without a player target it chooses like the others.
                if (scheme != null && scheme.canAttack && !scheme.canBeTarget && player.target != null)
                {
                    choice = player.target;
                }
                else if (a.HasAggro)
                {
                    // An enemy that chose an idle friend in the previous step has already been
                    // answered through SetTarget, and with the aggro added there the friend stays
                    // on that attacker.
                    choice = MostHated(a);
                }
                else
                {
                    choice = NearestFreeTarget(a, a.damageDealer.Transform.Position);
                }
            }

            SetTarget(a, choice);
        }
    }

    private void DistractByCompanions()
    {
        Dictionary<Squad, Timer>? companions = CompanionSquads;
        if (companions == null || companions.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            Squad squad = entry.Key;
            // One squad with living members that has reached its count stops the step for all
            // companions, not just for itself.
            if (squad.AliveMembers.Count > 0 && DistractedCount(squad) >= DistractCount(squad))
            {
                return;
            }
        }

        Aggressor player = playerAggressor!;
        bool isAnyEnemyToPull = false;
        for (int i = 0; i < enemyAggressors.Count && !isAnyEnemyToPull; i++)
        {
            Aggressor e = enemyAggressors[i];
            // An enemy still waiting as a newcomer counts too, since it may turn on the player
            // once it comes within reach.
            isAnyEnemyToPull = !e.IsBoss && (e.target == player || potentialNewcomers.Contains(e));
        }

        if (!isAnyEnemyToPull)
        {
            // Nothing to pull off the player: the distraction phase of this combat is over.
            foreach (KeyValuePair<Squad, Timer> entry in companions)
            {
                Squad squad = entry.Key;
                if (squad.AliveMembers.Count > 0)
                {
                    // Filling the count makes the check at the top return on later passes, until
                    // InitializeDistracting resets it at the next combat.
                    companionSquadToDistractedCount[squad] = DistractCount(squad);
                }
            }

            return;
        }

        distractTargets.Clear();
        for (int i = 0; i < enemyAggressors.Count; i++)
        {
            Aggressor e = enemyAggressors[i];
            if (e.target == player && !e.IsBoss)
            {
                distractTargets.Add(e);
            }
        }

        // Reached when only waiting newcomers kept the phase open; the counts stay as they are and
        // a later pass tries again.
        if (distractTargets.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            Squad squad = entry.Key;
            if (squad.AliveMembers.Count == 0)
            {
                continue;
            }

            // The squad acts through its first living member, which becomes the distractor.
            NPCDamageTaker? taker = squad.AliveMembers[0].DamageTaker;
            if (taker == null || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? c))
            {
                continue;
            }

            if (!HaveTarget(c) || !BeTarget(c, null) || DistractedCount(squad) >= DistractCount(squad))
            {
                continue;
            }

            Aggressor? opponent = player.Opponent;
            Aggressor? victim = null;
            for (int i = 0; i < distractTargets.Count && victim == null; i++)
            {
                // The player's mutual opponent is spared as long as another enemy can be pulled.
                // With the opponent listed first and a second enemy after it, the second is taken.
                if (distractTargets[i] != opponent)
                {
                    victim = distractTargets[i];
                }
            }

            victim ??= distractTargets[GameRandom.Range(0, distractTargets.Count)];
            Distract(c, victim);
            // A pulled enemy leaves the list, so the next squad takes a different one.
            distractTargets.Remove(victim);
            if (distractTargets.Count == 0)
            {
                break;
            }
        }

        distractTargets.Clear();
    }

    private Aggressor? MostHated(Aggressor a)
    {
        AggroTable table = a.Aggro;
        Aggressor? chosen = null;
        float best = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            float value = table.ValueAt(i);
            // Entries at 0 are ignored, so a table without positive aggro gives null. Among equal
            // values the earliest inserted wins.
            if (value > best)
            {
                best = value;
                chosen = table.KeyAt(i);
            }
        }

        return chosen;
    }

    private Aggressor? NearestFreeTarget(Aggressor attacker, Vector3 from)
    {
        // The list is GetFreeTargets' shared buffer, so it must be used up here before anything
        // calls that method again.
        List<Aggressor> candidates = GetFreeTargets(attacker);
        Aggressor? nearest = null;
        float nearestDistanceSqr = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float distanceSqr = (candidates[i].Position - from).LengthSquared();
            if (distanceSqr < nearestDistanceSqr)
            {
                nearest = candidates[i];
                nearestDistanceSqr = distanceSqr;
            }
        }

        // Null when no opponent is eligible, which the callers pass to SetTarget as a release.
        return nearest;
    }
}
