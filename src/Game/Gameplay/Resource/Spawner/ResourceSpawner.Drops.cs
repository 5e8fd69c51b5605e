/*
 * Turns kills, boss defeats and ready-made amounts into resources thrown through the air. Each
 * throwing path ends in Drop, which asks for one launch force per unit, spawns a record for each
 * and hands that record's object its force. OnKill and OnBossInjured work out the amounts
 * themselves, while other callers pass them in. The kill counter is the state carried from one
 * kill to the next. When a manager is absent, literal fallbacks keep the drops working.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Drops: resources thrown from kills, bosses and heaps over the ground around a point.</summary>
public sealed partial class ResourceSpawner
{
    /// <summary>Throws the amounts from a source toward a target, landing in the sector that faces the source.</summary>
    public void DropResourcesInSector(Dictionary<ResourceType, int> resourcesAmount, Vector3 dropStartPosition, Vector3 targetPosition, ResourceOrigin resourceOrigin)
    {
        ResourceManager? wallet = Wallet;
        // The closing false leaves these drops subject to the lifetime check in Resource, so they
        // expire once landed for long enough.
        Drop(
            resourcesAmount,
            dropStartPosition,
            targetPosition,
            wallet?.DropMinRadius ?? 1f,
            wallet?.DropMaxRadius ?? 2f,
            wallet?.DropMaxHeight ?? 1f,
            wallet?.DropSectorAngle ?? 90f,
            resourceOrigin,
            false);
    }

    /// <summary>Throws the amounts all around a centre.</summary>
    public void DropResourcesFromCenter(Dictionary<ResourceType, int> resourcesAmount, Vector3 dropCenter, ResourceOrigin resourceOrigin, float minRadius, float maxRadius, float maxHeight, bool isRewardForBoss)
        => Drop(resourcesAmount, dropCenter, dropCenter, minRadius, maxRadius, maxHeight, 360f, resourceOrigin, isRewardForBoss);

    /// <summary>Throws that many gems of a kill; nothing for none.</summary>
    public void DropGems(int gemsCount, Vector3 spawnPosition, Vector3 dropEndCenter)
    {
        if (gemsCount == 0)
        {
            return;
        }

        DropResourcesInSector(new Dictionary<ResourceType, int> { [ResourceType.Gem] = gemsCount }, spawnPosition, dropEndCenter, ResourceOrigin.KilledEnemy);
    }

    /// <summary>The current boss's reward: all three types, each between its range's ends by the boss's share.</summary>
    public Dictionary<ResourceType, int> CalculateBossReward()
    {
        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        EnemyPopulation? population = EnemySpawner.Exists ? EnemySpawner.Instance?.Population : null;
        // The live population's boss number wins over the manager's, and 1 is the last resort.
        int curBossNumber = population?.CurBossNumber ?? enemies?.curBossNumber ?? 1;
        int bossCount = population?.MaxBossNumber ?? DefaultBossCount;
        FloatRange gems = enemies?.bossGemsRange ?? new FloatRange(30f, 90f);
        FloatRange keys = enemies?.bossKeysRange ?? new FloatRange(1f, 2f);
        FloatRange scrolls = enemies?.bossScrollsRange ?? new FloatRange(3f, 9f);
        // With the fallback ranges, boss 2 of 4 gives a share of 0.5: 60 gems, 6 scrolls, and 1.5
        // keys rounded to the even 2.
        return BossReward.Calculate(curBossNumber, bossCount, (gems.min, gems.max), (keys.min, keys.max), (scrolls.min, scrolls.max));
    }

    /// <summary>The drop of a kill by the wolf or its side; see <see cref="DamageDealer.Killed"/>.</summary>
    public void OnKill(DamageDealer killer, DamageTaker target)
    {
        if (!IsOnPlayersSide(killer) || target is not NPCDamageTaker creature || creature.Npc is not { } npc)
        {
            return;
        }

        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        ResourceManager? wallet = Wallet;
        Vector3 position = npc.Transform.Position;
        if (npc.Rank == EnemyRank.Boss)
        {
            // Returning here keeps boss kills out of the extra gem count below and skips the
            // ordinary drop tables.
            DropBossReward(position);
            return;
        }

        Dictionary<ResourceType, int> amounts = wallet != null && enemies != null
            ? wallet.CalculateAmount(enemies._dropResources)
            : new Dictionary<ResourceType, int>();
        if (wallet != null && npc.EnemyScheme is { extraDropResources.Count: > 0 } scheme)
        {
            foreach (KeyValuePair<ResourceType, int> extra in wallet.CalculateAmount(scheme.extraDropResources))
            {
                // Adds to the base roll instead of replacing it; a type missing from the base
                // table starts at 0.
                amounts[extra.Key] = amounts.GetValueOrDefault(extra.Key) + extra.Value;
            }
        }

        // CountKill advances its counter, so it must run once per kill. The casts drop fractions:
        // 5.9 kills needed counts as 5. With 5 and 2, each fifth kill adds 2 gems.
        int extraGems = enemies == null ? 0 : killGems.CountKill((int)enemies.killsForExtraGem.CurValue, (int)enemies.extraGemCount.CurValue);
        extraGems += enemies?.GetArchetypeExtraGems(npc.Archetype) ?? 0;
        // This may store 0 gems, which Drop skips.
        amounts[ResourceType.Gem] = amounts.GetValueOrDefault(ResourceType.Gem) + extraGems;
        DropResourcesInSector(amounts, position, killer.Transform.Position, ResourceOrigin.KilledEnemy);
    }

    /// <summary>A boss that is not the last gave up: its reward is thrown round its first living member.</summary>
    public void OnBossInjured(object? sender, EventArgs e)
    {
        Squad? boss = EnemySpawner.Exists ? EnemySpawner.Instance?.BossSquad : null;
        // With no living member there is no position to throw from, so no reward is given.
        if (boss == null || boss.AliveMembers.Count == 0)
        {
            return;
        }

        DropBossReward(boss.AliveMembers[0].Transform.Position);
    }

    private static bool IsOnPlayersSide(DamageDealer killer)
    {
        if (killer is PlayerDamageDealer or FamilyMemberDamageDealer)
        {
            return true;
        }

        // Another creature's kill counts only while its squad has an entry among the companion
        // timers; a creature without a squad fails the pattern.
        return killer is NPCDamageDealer { Npc.Squad: { } squad }
            && AllySpawner.Exists
            && AllySpawner.Instance is { } allies
            && allies.CompanionSquadTimers.ContainsKey(squad);
    }

    /// <summary>
    /// Passes true for the boss flag, which exempts the reward from the dropped-resource lifetime.
    /// </summary>
    private void DropBossReward(Vector3 center)
    {
        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        DropResourcesFromCenter(
            CalculateBossReward(),
            center,
            ResourceOrigin.KilledEnemy,
            enemies?.bossDropMinRadius ?? 4f,
            enemies?.bossDropMaxRadius ?? 15f,
            enemies?.bossDropMaxHeight ?? 6f,
            true);
    }

    /// <summary>
    /// Common end of the throws: spawns one object per unit, so an amount of 3 gems makes three
    /// separate records.
    /// </summary>
    private void Drop(Dictionary<ResourceType, int> amounts, Vector3 start, Vector3 target, float minRadius, float maxRadius, float maxHeight, float sectorAngle, ResourceOrigin origin, bool isRewardForBoss)
    {
        int total = 0;
        foreach (int amount in amounts.Values)
        {
            // Negative amounts count as 0, matching the skip in the loop below. Gems 3 and keys -1
            // ask for 3 forces and spawn 3 objects.
            total += Math.Max(0, amount);
        }

        if (total == 0)
        {
            return;
        }

        ResourceManager? wallet = Wallet;
        float gravity = (wallet?.DropGravity ?? -9.8f) * (wallet?.DropTimeScale ?? 1f);
        List<Vector3> forces = SpawnUtils.CalculateDropForcesByMaxHeight(total, start, target, minRadius, maxRadius, maxHeight, gravity, sectorAngle);
        // Water stops the downward query under the same condition by which Resource lets its drops
        // land on water; the two must agree.
        int mask = groundLayers | (wallet == null || wallet.CollideWithWater ? waterLayers : 0);
        float yOffset = wallet?.DropYOffset ?? 2f;
        foreach (KeyValuePair<ResourceType, int> entry in amounts)
        {
            if (entry.Value <= 0)
            {
                continue;
            }

            Vector3 halfSize = dropBoxHalfSizes.GetValueOrDefault(entry.Key, new Vector3(DefaultDropBoxHalfSize));
            (bool found, Vector3 rest, _) = PhysicsUtils.AttachBox(start, halfSize, Transform.Rotation, -Vector3.UnitY, 2f * DropCastHalfLength, mask);
            // Launches from the resting place found for the type's box, or from the start itself
            // when nothing was hit, raised by the offset.
            Vector3 launch = (found ? rest : start) + (Vector3.UnitY * yOffset);
            // The second condition ends the loop if fewer forces came back than units asked for;
            // the remaining units are then not spawned.
            for (int n = 0; n < entry.Value && forces.Count > 0; n++)
            {
                ResourceSpawnData record = Spawn(null, launch, Quaternion.Identity, entry.Key, true, origin);
                // Setting this after Spawn is early enough, since the flag is read by the expiry
                // check during later updates.
                record.isRewardForBoss = isRewardForBoss;
                record.SpawnedObject?.DropOnSpawn(forces[^1]);
                // Each unit uses up its force even when its record has no object to throw. Taking
                // from the end avoids shifting the list.
                forces.RemoveAt(forces.Count - 1);
            }
        }
    }
}
