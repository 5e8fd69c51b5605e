/*
 * Checks the bookkeeping of the enemy population: its running counts, squad limits, habitat
 * choice, miniboss limit and the sequence of bosses. Each test builds a PopulationSetup, sets the
 * fields it needs, calls Initialize where records or saved state matter, and then drives the
 * population directly. Two clocks are in play: Update's argument moves game time and the spawn
 * timer, while setup.Now is the wall clock for miniboss and boss cooldowns. Neither moves the
 * other, so a test must advance the one its rule reads.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public class EnemyPopulationTests : IDisposable
{
    /// <summary>
    /// Half a second is exact in binary, so repeated frames add up without rounding error.
    /// </summary>
    private const float Frame = 0.5f;

    /// <summary>
    /// The host is never stepped here: time passes only through Update and setup.Now.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCensusEqualsARecountAcrossCreateWriteBackDeathAndRelease()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.PlayerLevel = 20;
        population.PlayerAndFamilyMight = 80f;
        population.Initialize();
        population.Update(Frame);
        AssertCensus(population);

        // At least two members are needed, so that a record which loses one still has a living
        // member to write back.
        List<SquadSpawnData> simple = population.SpawnDatas.Where(r => r.IsSimple && r.squadMembersData.Count >= 2).Take(3).ToList();
        Assert.Equal(3, simple.Count);

        // Written back with its first member dead: the dead one leaves, the living stay counted.
        SquadSpawnData written = simple[0];
        population.RemoveDeadMember(written, 0);
        // ToList passes a copy, so the written members are not the very list the record holds.
        population.WriteBack(written, written.squadMembersData.ToList());
        AssertCensus(population);

        // Every member died, then the record went: only the size count drops at release.
        SquadSpawnData killed = simple[1];
        while (killed.squadMembersData.Count > 0)
        {
            // Removing at index 0 shortens the list each time, which is what ends the loop.
            population.RemoveDeadMember(killed, 0);
        }

        population.PushToPool(killed);
        AssertCensus(population);

        // Destroyed while unspawned: all its members leave with it.
        simple[2].needDestroy = true;
        population.PushToPool(simple[2]);
        AssertCensus(population);

        // Minibosses are also tracked by guid, so releasing one checks a table that simple squads
        // do not touch.
        SquadSpawnData miniboss = population.SpawnDatas.First(r => r.IsMinibossSquad);
        miniboss.needDestroy = true;
        population.PushToPool(miniboss);
        AssertCensus(population);

        population.FullRespawn(true);
        AssertCensus(population);
    }

    [Fact]
    public void OneFrameFillsToTheMinimumThenOneMoreSquadComesPerSpawnCooldownUpToTheMaximum()
    {
        var setup = new PopulationSetup(habitatCount: 120);
        EnemyPopulation population = setup.Population;
        // Equal bounds pin the minimum to 10 and the maximum to 30, leaving nothing to chance or
        // level in the expected counts.
        population.squadCountMin = new IntPBI(10, 10);
        population.squadCountMax = new IntPBI(30, 30);
        population.Initialize();
        population.Update(Frame);

        // The first frame's full respawn fills to the maximum; lower the population below the minimum.
        Assert.Equal(30, population.SimpleEnemySquadsCount);
        population.squadCountMin = new IntPBI(50, 50);
        population.squadCountMax = new IntPBI(60, 60);
        population.Update(Frame);

        // Filled to 50 records, and the spawn timer, never started yet, lets one more in at once.
        Assert.Equal(51, population.SpawnDatas.Count);
        int steps = (int)(population.spawnCooldown / Frame);
        // Starting at 1 runs one frame less than a full cooldown, so the count must still be 51.
        // The single Update after it completes the cooldown and brings the 52nd record.
        for (int i = 1; i < steps; i++)
        {
            population.Update(Frame);
        }

        Assert.Equal(51, population.SpawnDatas.Count);
        population.Update(Frame);
        Assert.Equal(52, population.SpawnDatas.Count);

        // Twenty more cooldowns offer more squads than the maximum leaves room for, so ending at
        // exactly 60 shows the cap holding.
        for (int i = 0; i < steps * 20; i++)
        {
            population.Update(Frame);
        }

        Assert.Equal(60, population.SimpleEnemySquadsCount);
    }

    [Fact]
    public void AReleasedHabitatIsChosenOnlyWhenNoOtherFreeHabitatPasses()
    {
        var setup = new PopulationSetup(habitatCount: 2);
        EnemyPopulation population = setup.Population;
        population.Initialize();
        HabitatArea first = setup.Habitats[0];
        HabitatArea second = setup.Habitats[1];
        List<CombinationEntry> squad = [new(setup.Scheme("hare"), 0)];

        // Spawning and releasing at once leaves the first habitat free but cooling down.
        population.PushToPool(population.SpawnSquad(squad, first, false));
        Assert.True(population.IsHabitatCoolingDown(first));

        Assert.Same(second, population.ChooseHabitat(false, 0f, false, null));
        // Filling the second habitat leaves only the cooling one. It is then chosen all the same,
        // and choosing it ends its cooldown.
        population.SpawnSquad(squad, second, false);
        Assert.Same(first, population.ChooseHabitat(false, 0f, false, null));
        Assert.False(population.IsHabitatCoolingDown(first));
    }

    /// <summary>
    /// With 10 habitats and 8 reserved, two squads leave 8 free and enemies may still spawn; a
    /// third leaves 7 and they may not. Exactly the reserved number is still enough.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(7, false)]
    public void HabitatsReservedForAlliesStopEnemiesOnceFewerAreFree(int free, bool canSpawn)
    {
        var setup = new PopulationSetup(habitatCount: 10);
        EnemyPopulation population = setup.Population;
        population.HabitatCountReserved = 8;
        population.Initialize();
        for (int i = 0; i < 10 - free; i++)
        {
            population.SpawnSquad([new(setup.Scheme("hare"), 0)], setup.Habitats[i], false);
        }

        Assert.Equal(free, population.FreeHabitatsCount);
        Assert.Equal(canSpawn, population.HasFreeHabitats);
        Assert.Equal(canSpawn, population.CanSpawn);
    }

    [Fact]
    public void APausedFrameDoesNothingNotEvenTheTimers()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();

        population.Update(0f);
        Assert.False(population.InitialSpawnCompleted);
        Assert.Empty(population.SpawnDatas);

        population.Update(Frame);
        // Releasing a squad that held a habitat changes the population, yet the zero-length frame
        // that follows must not move the spawn timer.
        population.PushToPool(population.SpawnDatas.First(r => r.habitat != null));
        float left = population.SpawnTimer.TimeLeft;
        population.Update(0f);
        Assert.Equal(left, population.SpawnTimer.TimeLeft);
        // Of the three updates only the middle one had a length, so game time is a single frame.
        Assert.Equal(0f + Frame, population.GameTime);
    }

    [Fact]
    public void AKilledMinibossLowersTheLimitWhichRecoversByTheWallClockNotAtExactlyTheCooldown()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();
        Assert.Equal(5, population.CurMinibossLimit);

        population.OnMinibossKilled();
        Assert.Equal(4, population.CurMinibossLimit);

        // At exactly 40 s the limit has not recovered and at 40.5 s it has: the cooldown must be
        // exceeded, not just reached.
        setup.Now = PopulationSetup.Start.AddSeconds(40);
        population.UpdateMinibossLimit();
        Assert.Equal(4, population.CurMinibossLimit);

        setup.Now = PopulationSetup.Start.AddSeconds(40.5);
        population.UpdateMinibossLimit();
        Assert.Equal(5, population.CurMinibossLimit);

        // Recovery goes in whole cooldowns of 40 s. After 100 s the limit goes 3 to 4 to 5, and
        // the start moves on by 80 s, not to the present moment.
        population.CurMinibossLimit = 3;
        population.MinibossSpawnCooldownStartTime = PopulationSetup.Start;
        setup.Now = PopulationSetup.Start.AddSeconds(100);
        population.UpdateMinibossLimit();
        Assert.Equal(5, population.CurMinibossLimit);
        Assert.Equal(PopulationSetup.Start.AddSeconds(80), population.MinibossSpawnCooldownStartTime);
    }

    [Fact]
    public void RecoveryFromTheEarliestDateWithAShortCooldownReachesTheCap()
    {
        // Sixty billion seconds in one-second steps: counted in 32 bits it wrapped negative.
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.minibossCooldown = 1f;
        // Marking the minibosses as initialized makes Initialize go on from the limit and start
        // time set here.
        setup.Enemies.areMinibossesInitialized = true;
        setup.Enemies.curMinibossLimit = 0;
        setup.Enemies.minibossSpawnCooldownStartTime = DateTime.MinValue;

        population.Initialize();

        // Five one-second steps lift the limit from 0 to 5. The start moves on by just those five
        // seconds, as the cap ends the recovery.
        Assert.Equal(5, population.CurMinibossLimit);
        Assert.Equal(DateTime.MinValue.AddSeconds(5), population.MinibossSpawnCooldownStartTime);
    }

    /// <summary>
    /// Unlock levels are spread evenly from 10 to 40 over 15 bosses: boss 8 is halfway, 10 + 30 * 7
    /// / 14 = 25. Might is not a straight line, since halfway between 50 and 150 would be 100 and
    /// boss 8 has 90.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 50f)]
    [InlineData(8, 25, 90f)]
    [InlineData(15, 40, 150f)]
    public void BossesUnlockFromLevelTenToTheEndLevelWithRisingMight(int boss, int unlockLevel, float targetMight)
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.CurBossNumber = boss;

        Assert.Equal(40, population.EndLevel);
        Assert.Equal(unlockLevel, population.BossUnlockLevel);
        Assert.Equal(targetMight, population.BossSquadTargetMight, 3);

        // The cooldown shrinks as the player outgrows the boss: 300 at the unlock level, 300 / 3 =
        // 100 three levels above it.
        population.PlayerLevel = unlockLevel;
        Assert.Equal(300f, population.BossCooldown);
        population.PlayerLevel = unlockLevel + 3;
        Assert.Equal(100f, population.BossCooldown);
    }

    [Fact]
    public void AFreshSaveHasTheFirstBossAtOnceBlockedUntilItsLevel()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();
        // Before the first update there is no boss record, so the phase is waiting. The update
        // creates boss and convoy whatever the player's level, and the level then only decides
        // between Blocked and Available.
        Assert.Equal(BossPhase.WaitRespawn, population.CurBossPhase);

        population.Update(Frame);

        Assert.Equal(1, population.CurBossNumber);
        Assert.NotNull(population.BossSquadSpawnData);
        Assert.NotNull(population.ConvoySquadSpawnData);
        Assert.Equal(BossPhase.Blocked, population.CurBossPhase);
        population.PlayerLevel = 10;
        // A new level shows in the phase only after it is worked out again, which Update is not
        // called for here.
        population.UpdateBossPhase();
        Assert.Equal(BossPhase.Available, population.CurBossPhase);
    }

    // After the last boss: its record is Defeated unless the boss stands in the world with health.
    [Theory]
    [InlineData(null, BossPhase.Defeated)]
    [InlineData(0f, BossPhase.Defeated)]
    [InlineData(50f, BossPhase.Available)]
    public void TheLastBossRecordIsDefeatedOnceTheBossHasNoHealthLeft(float? health, BossPhase expected)
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        // A level far above every unlock level keeps Blocked out of the result, so only the health
        // decides.
        population.PlayerLevel = 300;
        population.bossHealth = () => health;
        population.Initialize();
        population.Update(Frame);
        Assert.NotNull(population.BossSquadSpawnData);

        // One past bossCount means the sequence is over, while the record of the boss made by the
        // update still exists.
        population.CurBossNumber = population.bossCount + 1;
        population.UpdateBossPhase();

        Assert.Equal(expected, population.CurBossPhase);
    }

    [Fact]
    public void AnEscapeAdvancesTheBossNumberAndADebugRemovalDoesNot()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        // Boss 2 unlocks at level 12: three levels above it the wait is 300 / 3 minutes.
        population.PlayerLevel = 15;
        population.Initialize();
        population.Update(Frame);

        // This removal leaves the number at 1 and sets no wait, so the next update makes the same
        // boss again.
        population.RemoveBossAndConvoy();
        Assert.Null(population.BossSquadSpawnData);
        Assert.Equal(1, population.CurBossNumber);

        population.Update(Frame);
        SquadSpawnData boss = population.BossSquadSpawnData!;
        // The boss is injured and then released for destruction, which counts as an escape: the
        // number goes to 2 and the respawn wait begins.
        population.OnBossInjured();
        boss.needDestroy = true;
        population.PushToPool(boss);

        Assert.Equal(2, population.CurBossNumber);
        Assert.Equal(setup.Now.AddMinutes(100), population.BossRespawnTime);
        Assert.Equal(BossPhase.WaitRespawn, population.CurBossPhase);
        Assert.False(population.CanSpawnBoss());

        setup.Now = setup.Now.AddMinutes(101);
        Assert.True(population.CanSpawnBoss());
    }

    [Fact]
    public void TheLastBossEndsTheSequenceOnceAndAddsMinibosses()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.CurBossNumber = 15;
        population.PlayerLevel = 40;
        population.Initialize();
        population.Update(Frame);
        int limit = population.CurMinibossLimit;
        // The cooldown starts at the present wall clock, which then stands still, so no recovery
        // can mix into the limit compared below.
        population.MinibossSpawnCooldownStartTime = setup.Now;
        int died = 0;
        population.BossDied += () => died++;

        population.OnBossLeftAlive();
        Assert.Equal(16, population.CurBossNumber);
        population.RemoveBossAndConvoy();
        // Two updates run after the last boss is gone, so the single BossDied and the single gain
        // of 10 show that the ending is not repeated.
        population.Update(Frame);
        population.Update(Frame);

        Assert.Equal(1, died);
        Assert.True(population.BossDeathRegistered);
        Assert.Equal(limit + 10, population.CurMinibossLimit);
        Assert.Equal(BossPhase.Defeated, population.CurBossPhase);
        Assert.Equal(16, population.CurBossNumber);
    }

    [Fact]
    public void ASquadKilledInItsFirstFightCountsForItsSize()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();
        SquadSpawnData record = population.SpawnSquad([new(setup.Scheme("hare"), 0), new(setup.Scheme("fox"), 0)], setup.Habitats[0], false);

        // The second call, with 2, adds nothing to the count. The kill is filed under the squad's
        // size of two members, and size 1 stays at zero.
        population.OnSquadKilled(record, 1);
        population.OnSquadKilled(record, 2);

        Assert.Equal(1, setup.Creatures.squadSizeToKills[2]);
        Assert.Equal(0, setup.Creatures.squadSizeToKills[1]);
    }

    [Fact]
    public void NewMembersStandWithinSixUnitsOfTheCentreOnEachAxisAtItsHeight()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();
        var centre = new Vector3(10f, 3f, -4f);
        // Forty members give the random placement many chances to leave its range: X must stay in
        // 4..16 and Z in -10..2, with Y at 3.
        List<CombinationEntry> squad = Enumerable.Repeat(new CombinationEntry(setup.Scheme("deer"), 0), 40).ToList();

        SquadSpawnData record = population.SpawnSquad(squad, centre, null, false);

        Assert.All(record.squadMembersData, m =>
        {
            Assert.InRange(m.position.X - centre.X, -6f, 6f);
            Assert.InRange(m.position.Z - centre.Z, -6f, 6f);
            Assert.Equal(centre.Y, m.position.Y);
            Assert.Equal(setup.Scheme("deer").GetMaxHealth(0, setup.Creatures), m.curHealth);
        });
        Assert.Equal(40, record.squadMembersData.Select(m => m.guid).Distinct().Count());
    }

    /// <summary>
    /// Counts everything again from the records and compares it with the population's running
    /// totals, so a change missed by any one step shows up at the next call.
    /// </summary>
    private static void AssertCensus(EnemyPopulation population)
    {
        var archetypes = new Dictionary<FighterArchetype, int>();
        var simpleArchetypes = new Dictionary<FighterArchetype, int>();
        var schemes = new Dictionary<EnemyScheme, int>();
        var sizes = new Dictionary<int, int>();
        var minibosses = new HashSet<Guid>();
        int simpleMembers = 0;
        foreach (SquadSpawnData record in population.SpawnDatas)
        {
            bool isSimple = record.IsSimple;
            if (isSimple)
            {
                // Size is taken from the combination, not from the living members, so a squad that
                // has lost members keeps its size until its record is released.
                sizes[record.combination.Count] = sizes.GetValueOrDefault(record.combination.Count) + 1;
            }

            foreach (NPCSpawnData member in record.squadMembersData)
            {
                // Members without an enemy archetype are left out of every member count, the
                // miniboss set included.
                if (member.enemyScheme?.Archetype is not FighterArchetype archetype)
                {
                    continue;
                }

                archetypes[archetype] = archetypes.GetValueOrDefault(archetype) + 1;
                schemes[member.enemyScheme] = schemes.GetValueOrDefault(member.enemyScheme) + 1;
                if (isSimple)
                {
                    simpleArchetypes[archetype] = simpleArchetypes.GetValueOrDefault(archetype) + 1;
                    simpleMembers++;
                }

                if (member.enemyScheme.Rank == EnemyRank.MiniBoss)
                {
                    minibosses.Add(member.guid);
                }
            }
        }

        // A running total may keep a key whose count fell to zero, while the recount has no such
        // key, so zeros are dropped on both sides.
        Assert.Equal(NonZero(archetypes), NonZero(population.ArchetypeToSpawnedCount));
        Assert.Equal(NonZero(simpleArchetypes), NonZero(population.SimpleArchetypeToSpawnedCount));
        Assert.Equal(NonZero(schemes), NonZero(population.SchemeToSpawnedCount));
        Assert.Equal(NonZero(sizes), NonZero(population.SizeToSimpleSpawnedCount));
        Assert.Equal(simpleMembers, population.SimpleEnemiesCount);
        Assert.Equal(minibosses.OrderBy(g => g), population.SpawnedMinibossGuidToData.Keys.OrderBy(g => g));
    }

    /// <summary>
    /// Sorted "key=count" strings make the comparison independent of dictionary order and leave
    /// readable text when it fails.
    /// </summary>
    private static List<string> NonZero<TKey>(Dictionary<TKey, int> counts)
        where TKey : notnull
        => counts.Where(c => c.Value != 0).Select(c => c.Key + "=" + c.Value).OrderBy(s => s, StringComparer.Ordinal).ToList();
}
