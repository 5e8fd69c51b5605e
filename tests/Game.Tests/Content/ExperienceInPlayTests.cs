/*
 * Plays the booted main scene and checks the experience the wolf is paid, through the events the
 * game raises. The constructor seeds GameRandom, boots, enters the scene and then records each
 * GotExperience event as text in the seen list. Each test waits with StepUntil for its boss, find
 * or enemy, clears the list, acts, and compares the entries that follow. ForestRecord and
 * FirstPlainEnemy choose a suitable target from what the spawners hold.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: what the wolf learns from a beaten boss, from what it finds in the forest and from reinforced kills.</summary>
public sealed class ExperienceInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// One log for all events in the order they were raised, so a test can check both what came and
    /// what came before it.
    /// </summary>
    private readonly List<string> seen = new();

    public ExperienceInPlayTests()
    {
        // Seeded before the boot, so that the start of the game already draws from the fixed
        // sequence.
        GameRandom.Seed(17);
        host.BootToMenu();
        host.PlayToMainScene();
        PlayerManager.GotExperience += (_, args) => seen.Add($"exp {args.experience} {args.origin}");
    }

    public void Dispose() => host.Dispose();

    private static Player Wolf => PlayerSpawner.Player!;

    [Fact]
    public void ABossBeatenToItsSurrenderHealthPaysItsExperienceOnce()
    {
        EnemyPopulation population = EnemySpawner.Instance!.Population!;
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData != null, 5f));
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Boss, out Vector3 gap, out float yaw));
        // The squad's record exists before its creatures do; the wolf is put at the boss's place
        // first, and only then does the test wait for the spawned squad.
        Wolf.Movement!.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData!.SpawnedObject != null, 5f));
        NPC boss = population.BossSquadSpawnData!.SpawnedObject!.AliveMembers[0];
        Assert.Equal(EnemyRank.Boss, boss.Rank);
        // Payments are whole numbers rounded up, so 12.2 would be logged as 13. The value is taken
        // while the boss is still unhurt.
        float expected = MathF.Ceiling(PlayerExperienceController.GetCreatureExperience(boss));
        Assert.True(expected > 0f);
        seen.Clear();

        NPCDamageTaker taker = boss.DamageTaker!;
        // Twice the full health would kill an ordinary creature, but the boss stops at its
        // surrender health and stays alive. The second blow lands on a boss that has already paid.
        Wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        Wolf.DamageDealer.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth, DamageTaker.DamageCause.AttackedByOther);

        Assert.True(taker.HasReachedSurrenderHealth);
        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);
        // The whole list is compared, so a second payment would fail here.
        Assert.Equal(new[] { $"exp {expected} Other" }, seen);
    }

    [Theory]
    [InlineData(ResourceType.Gem, ForestFindsCatalogue.GemExperience)]
    [InlineData(ResourceType.Key, ForestFindsCatalogue.KeyExperience)]
    [InlineData(ResourceType.Scroll, ForestFindsCatalogue.ScrollExperience)]
    public void WhatTheWolfFindsInTheForestPaysAsItIsPicked(ResourceType type, float experience)
    {
        ResourceSpawner spawner = ResourceSpawner.Instance!;
        Assert.True(host.StepUntil(() => spawner.IsInitializeSpawnCompleted, 5f));
        ResourceSpawner.ResourceSpawnData record = ForestRecord(spawner, type);
        // Picks go into the same list as experience, which lets the order of the two events be
        // checked.
        PlayerResourcePicker.ResourcePicked += (_, args) => seen.Add($"picked {args.type} {args.origin}");
        seen.Clear();

        Wolf.Movement!.TeleportAndGround(record.spawnPosition + (Vector3.UnitY * 3f), Quaternion.Identity);
        Assert.True(host.StepUntil(() => seen.Contains($"picked {type} Forest"), 5f), $"the wolf should pick the forest {type}");

        // The experience comes with the pick itself.
        int picked = seen.IndexOf($"picked {type} Forest");
        // Zero is refused as well as -1: the experience must already stand before the pick, and
        // the next line reads the entry at picked - 1.
        Assert.True(picked > 0, string.Join(", ", seen));
        Assert.Equal($"exp {experience} Other", seen[picked - 1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ACreatureKilledAtAReinforceLevelPaysTheExtraShareOfEachLevel(int reinforce)
    {
        NPC? creature = null;
        // The condition also stores what it finds, so the creature is set once StepUntil returns
        // true.
        Assert.True(host.StepUntil(() => (creature = FirstPlainEnemy()) != null, 20f), "enemy creatures should appear near the wolf");
        // Setting the creature up again with its own squad and scheme changes only the reinforce
        // level; the experience below is read after it.
        creature!.Setup(creature.Squad, creature.EnemyScheme, null, reinforce);
        float perLevel = EnemyManager.Instance!.ReinforceAddExp;
        Assert.True(perLevel > 0f);
        // ReinforceAddExp is a percentage for each level. With an experience of 10, a share of 25
        // and level 2 the sum is 10 * (1 + 50 / 100) = 15, and at level 0 it stays 10.
        float expected = MathF.Ceiling(creature.Experience * (1f + (perLevel * reinforce / 100f)));
        seen.Clear();

        NPCDamageTaker taker = creature.DamageTaker!;
        Wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 10f, DamageTaker.DamageCause.AttackedByOther);

        Assert.NotEqual(DamageTaker.LifeState.Alive, taker.CurLifeState);
        // Only the first entry is compared, so further events after the kill do not matter.
        Assert.Equal($"exp {expected} Other", seen[0]);
    }

    // A record the spawner laid on one of its forest points; one is laid on a free point when none of the kind lies out yet.
    private static ResourceSpawner.ResourceSpawnData ForestRecord(ResourceSpawner spawner, ResourceType type)
    {
        foreach (ResourceSpawner.ResourceSpawnData record in spawner.SpawnDatas)
        {
            // Records without a spawn point or already marked for destruction are passed over,
            // since the wolf could not count on picking them.
            if (record.type == type && record.resourceOrigin == ResourceOrigin.Forest && record.spawnPoint != null && !record.needDestroy)
            {
                return record;
            }
        }

        // First throws when no point is free, which ends the test at once.
        ResourceSpawnPoint point = spawner.FreeSpawnPoints.First();
        return spawner.Spawn(point, point.Transform.Position, Quaternion.Identity, type, false, ResourceOrigin.Forest);
    }

    private static NPC? FirstPlainEnemy()
    {
        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            // The patterns also reject a creature whose squad or damage taker is null. Bosses,
            // higher ranks and squads in a skirmish are left out, so the kill pays by the plain
            // formula.
            if (npc.Squad is { IsEnemy: true, IsBoss: false, IsInSkirmish: false } && npc.Rank == EnemyRank.Simple && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                return npc;
            }
        }

        // Null tells the waiting caller to step on and look again.
        return null;
    }
}
