/*
 * Decides who may have a target and who may be one. The rules come in three layers: CanHaveTarget
 * looks at the fighter alone, IsEligibleForAnyone adds side, scheme, distance and water, and
 * PassesAttackerRules adds what depends on the attacker. BeginPass stores the first two layers on
 * the fighters, and helpers such as HaveTarget and BeTarget read that snapshot while isInPass is
 * set and the live state otherwise. Code that can run inside a pass should go through these
 * helpers to get answers consistent with the rest of it.
 */
using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

public partial class TargetDistributionSystem
{
    // Eligibility.

    /// <summary>The fighter may have a target: visible, uninjured (the player excepted), alive, fighting and willing.</summary>
    public bool CanHaveTarget(Aggressor aggressor)
    {
        DamageTaker taker = aggressor.damageTaker;
        if (!taker || !aggressor.damageDealer || !aggressor.IsVisible)
        {
            return false;
        }

        if (!aggressor.IsPlayer && taker.IsInjured)
        {
            return false;
        }

        if (taker.CurLifeState != DamageTaker.LifeState.Alive || !aggressor.IsInCombat)
        {
            return false;
        }

        NPC? npc = aggressor.Npc;
        if (npc != null)
        {
            if (aggressor.NpcTaker != null && aggressor.NpcTaker.HasReachedSurrenderHealth)
            {
                return false;
            }

            if (npc.Squad != null && npc.Squad.CurrentStateId == SquadState.Id.Disappear)
            {
                return false;
            }
        }

        FamilyMember? member = aggressor.FamilyMember;
        if (member != null && (member.Scheme == null || !member.Scheme.canAttack))
        {
            return false;
        }

        return true;
    }

    /// <summary>The fighter may be the attacker's target (attacker null: anyone's).</summary>
    public bool CanBeTarget(Aggressor target, Aggressor? attacker)
    {
        // Whoever may not fight may not be fought either, so a fighter out of combat or an injured
        // creature is refused before the radius and shore checks.
        if (!CanHaveTarget(target))
        {
            return false;
        }

        ReadRadius(out float radiusSqr, out Vector3 playerPosition);
        if (!IsEligibleForAnyone(target, radiusSqr, playerPosition))
        {
            return false;
        }

        // The short circuit limits the player's water sampling to the case where the target is the
        // player.
        return PassesAttackerRules(target, attacker, target.IsPlayer && IsPlayerHeldByWater());
    }

    // Eligibility, cached for the pass.

    private void BeginPass()
    {
        ReadRadius(out passRadiusSqr, out passPlayerPosition);
        // Sampled once for the whole pass, since the answer concerns the player alone.
        bool isPlayerHeldByWater = IsPlayerHeldByWater();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            a.passIsFriendly = a.IsFriendly;
            a.passIsEnemy = a.IsEnemy;
            a.passIsInCombat = a.IsInCombat;
            a.passCanHaveTarget = CanHaveTarget(a);
            // Only the part that holds for any attacker can be cached. The attacker's rules vary
            // by pair, so BeTarget still evaluates them on each call.
            a.passIsEligible = a.passCanHaveTarget && IsEligibleForAnyone(a, passRadiusSqr, passPlayerPosition);
            a.passIsHeldByWater = a.IsPlayer && isPlayerHeldByWater;
        }

        // Set last, so the helpers switch to the snapshot only once it is complete.
        // DistributeTargets resets it when the pass ends.
        isInPass = true;
    }

    private bool HaveTarget(Aggressor a) => isInPass ? a.passCanHaveTarget : CanHaveTarget(a);

    private bool BeTarget(Aggressor target, Aggressor? attacker)
        => isInPass ? target.passIsEligible && PassesAttackerRules(target, attacker, target.passIsHeldByWater) : CanBeTarget(target, attacker);

    private bool Friendly(Aggressor a) => isInPass ? a.passIsFriendly : a.IsFriendly;

    private bool Enemy(Aggressor a) => isInPass ? a.passIsEnemy : a.IsEnemy;

    private bool InCombat(Aggressor a) => isInPass ? a.passIsInCombat : a.IsInCombat;

    /// <summary>
    /// Asks only whether the creature may fight, not whether it may be a target, so one that is
    /// swimming or outside the radius still qualifies. The Get...Enemy methods rely on the Npc
    /// check when they dereference Npc.
    /// </summary>
    private bool IsPickCandidate(Aggressor a) => a.Npc != null && !Friendly(a) && HaveTarget(a);

    /// <summary>The rules that do not depend on the attacker: side, scheme, radius, swimming, shores.</summary>
    private static bool IsEligibleForAnyone(Aggressor target, float radiusSqr, Vector3 playerPosition)
    {
        NPC? npc = target.Npc;
        if (npc != null)
        {
            Squad? squad = npc.Squad;
            // Members of such a squad may still attack; they are only kept from being chosen as
            // targets.
            if (squad != null && squad.IsAlly && !squad.IsCompanion)
            {
                return false;
            }
        }

        FamilyMember? member = target.FamilyMember;
        if (member != null && (member.Scheme == null || !member.Scheme.canBeTarget))
        {
            return false;
        }

        // Squared lengths avoid a square root, and the edge counts as inside. With a radius of 20,
        // a fighter 12 and 16 away on two axes gives 144 + 256 = 400, which is not above 400, so
        // it stays eligible.
        if ((target.Position - playerPosition).LengthSquared() > radiusSqr)
        {
            return false;
        }

        if (IsSwimming(target))
        {
            return false;
        }

        // The NavMesh sampling comes last and only for family members.
        return member == null || IsOnShoreGround(member.Transform.Position);
    }

    private bool PassesAttackerRules(Aggressor target, Aggressor? attacker, bool isPlayerHeldByWater)
    {
        // Without an attacker there is no attack box entry to look for, so a player held by water
        // is refused as anyone's target. RecordPotentialNewcomers can therefore list the player
        // too.
        if (isPlayerHeldByWater && (attacker == null || !CheckPlayerAttackRange(attacker.damageTaker)))
        {
            return false;
        }

        if (attacker != null && (attacker.IsBoss || attacker.IsConvoy))
        {
            Collider? trigger = target.Trigger;
            // A boss or convoy attacker may only take targets whose trigger is inside the boss
            // zone. The rule lapses when there is no zone or the target has no trigger.
            if (trigger != null && BossZone.Exists && BossZone.Instance != null && !BossZone.Instance.CollidersInside.Contains(trigger))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsSwimming(Aggressor target)
    {
        // A fighter without a water finder counts as not swimming.
        if (target.Npc != null)
        {
            return target.Npc.WaterFinder != null && target.Npc.WaterFinder.IsSwimming;
        }

        if (target.FamilyMember != null)
        {
            return target.FamilyMember.WaterFinder != null && target.FamilyMember.WaterFinder.IsSwimming;
        }

        if (target.IsPlayer)
        {
            PlayerWaterFinder? finder = PlayerSpawner.Player?.WaterFinder;
            return finder != null && finder.IsSwimming;
        }

        return false;
    }

    /// <summary>A member standing at water needs ground under it at least as near as the water.</summary>
    private static bool IsOnShoreGround(Vector3 position)
    {
        NPCManager? npcManager = Manager<NPCManager>.Instance;
        if (npcManager == null
            || !NavMesh.SamplePosition(position, out NavMeshHit water, WaterSampleDistanceForFamily, npcManager.WaterNavArea))
        {
            // With no water in reach, the shore rule has nothing to forbid.
            return true;
        }

        // Equal distances count as ground: water at 0.5 with ground at 0.5 passes, while ground at
        // 0.8 or no ground in reach fails.
        return NavMesh.SamplePosition(position, out NavMeshHit ground, WaterSampleDistanceForFamily, npcManager.GroundNavArea)
            && !(ground.Distance > water.Distance);
    }

    /// <summary>The player in water with water nearer than any ground: only what its attack box holds may fight it.</summary>
    private static bool IsPlayerHeldByWater()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null || player.WaterFinder == null || !player.WaterFinder.IsInWater)
        {
            return false;
        }

        NPCManager? npcManager = Manager<NPCManager>.Instance;
        Vector3 position = player.Transform.Position;
        if (npcManager == null
            || !NavMesh.SamplePosition(position, out NavMeshHit water, WaterSampleDistanceForPlayer, npcManager.WaterNavArea))
        {
            return false;
        }

        // Mirrors IsOnShoreGround with its own sample distance: no ground in reach or ground
        // farther than the water holds the player, and a tie does not.
        return !NavMesh.SamplePosition(position, out NavMeshHit ground, WaterSampleDistanceForPlayer, npcManager.GroundNavArea)
            || ground.Distance > water.Distance;
    }

    private void ReadRadius(out float radiusSqr, out Vector3 playerPosition)
    {
        // Without a manager the radius falls back to 1.
        float radius = Manager<NPCManager>.Instance?.TargetDistributionRadius ?? 1f;
        radiusSqr = radius * radius;
        playerPosition = PlayerPosition;
    }

    private Vector3 PlayerPosition
    {
        get
        {
            // Without a player, distances are measured from the world origin.
            Player? player = PlayerSpawner.Player;
            return player != null ? player.Transform.Position : Vector3.Zero;
        }
    }
}
