/*
 * Moves the camera towards and away from habitats and checks that records become squads, are
 * written back and come back with the right state. The usual path is to build the world, step
 * once, replace the habitat's squad with a known one, place the camera and step 0.3 seconds so
 * that the spawner reacts. The record stays in the population while its squad and creatures go to
 * the pools, and it is dropped only when the squad is killed. Health regained while away is also
 * checked directly, through RestoredHealth.
 */
using System.Numerics;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Records turned into pooled squads near the camera, written back and restored when they leave.</summary>
public class SquadStreamingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASquadAppearsInsideTheGraphicRangeAndLeavesOnlyBeyondItPlusTheHysteresis()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));

        // The habitat is at the origin, so the camera's x is its distance from the squad.
        world.PlaceCamera(new Vector3(89f, 0f, 0f));
        host.StepSeconds(0.3f);
        Squad squad = Assert.Single(world.Spawner.SpawnedSquads);
        Assert.Same(record, squad.SquadSpawnData);
        Assert.True(squad.IsVisible);
        Assert.Equal(SquadState.Id.Patrol, squad.CurrentStateId);

        // 92 from the camera: a shown squad stays, 3 more than the range.
        world.PlaceCamera(new Vector3(92f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Single(world.Spawner.SpawnedSquads);

        world.PlaceCamera(new Vector3(94f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedSquads);
        // Leaving view ends the squad but not the record, which waits in the population with no
        // object.
        Assert.Contains(record, world.Population.SpawnDatas);
        Assert.False(record.IsObjectSpawned);

        // A record out of the world comes back only inside the range itself.
        world.PlaceCamera(new Vector3(92f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedSquads);
        world.PlaceCamera(new Vector3(89f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Single(world.Spawner.SpawnedSquads);
    }

    [Fact]
    public void TheBossAndItsConvoyWaitIdleAndLeaveTheWorldWithTheCamera()
    {
        // No habitats are given, so the boss and its convoy are the only squads that can appear.
        var world = new SquadWorld([], withBoss: true);
        world.Players.level = 300;
        host.Step();
        SquadSpawnData boss = world.Population.BossSquadSpawnData!;
        Assert.NotNull(boss);

        world.PlaceCamera(new Vector3(30f, 0f, 0f));
        host.StepSeconds(0.3f);
        Squad bossSquad = boss.SpawnedObject!;
        Assert.Equal(SquadState.Id.BossIdle, bossSquad.CurrentStateId);
        Assert.Equal(SquadState.Id.BossIdle, world.Population.ConvoySquadSpawnData!.SpawnedObject!.CurrentStateId);

        world.PlaceCamera(new Vector3(500f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedSquads);
        // The same record is still the population's boss, so going out of view did not count as a
        // death.
        Assert.Same(boss, world.Population.BossSquadSpawnData);
    }

    [Fact]
    public void ASquadThatLeavesViewGoesBackToThePoolsAndItsCreaturesAreReusedLastInFirstOut()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0), new CombinationEntry(world.Scheme("hare"), 0));
        // Read before the camera comes near, so that the count can be seen to drop by one and
        // later return to this value.
        int pooledSquads = world.Spawner.PooledSquadCount;
        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        Squad squad = Assert.Single(world.Spawner.SpawnedSquads);
        Assert.Equal(2, squad.AliveMembers.Count);
        Assert.Equal(pooledSquads - 1, world.Spawner.PooledSquadCount);
        // The squad hands its members back from the last, so the leader is the last one in.
        NPC leader = squad.AliveMembers[0];

        world.PlaceCamera(new Vector3(500f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedNPCs);
        Assert.Equal(pooledSquads, world.Spawner.PooledSquadCount);
        Assert.False(leader.GameObject.ActiveSelf);

        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        Squad again = Assert.Single(world.Spawner.SpawnedSquads);
        // The leader went into the pool last, so it is the first taken out and becomes member 0
        // again.
        Assert.Same(leader, again.AliveMembers[0]);
        // Two hares before and two after the round trip: the census neither loses the creatures
        // that left nor counts them twice.
        Assert.Equal(2, world.Population.SimpleEnemiesCount);
    }

    [Fact]
    public void AWrittenBackMemberRegainsItsRegenerationForTheTimeItWasAwayUpToItsMaximum()
    {
        // With a maximum of 100, one percent is one point of health, so seconds away can be read
        // directly as health gained.
        var world = new SquadWorld([Vector3.Zero], catalogue => catalogue.Archetypes.Find(a => a.Id == "Hare")!.healthMax = 100f);
        host.Step();
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        NPC hare = Assert.Single(world.Spawner.SpawnedNPCs);
        Assert.Equal(100f, hare.DamageTaker!.MaxHealth);
        hare.DamageTaker.SetupCurHealth(40f);

        world.PlaceCamera(new Vector3(500f, 0f, 0f));
        host.StepSeconds(0.3f);
        // It heals a little while it is still in view (1 % of its maximum per second).
        Assert.Equal(40f, record.squadMembersData[0].curHealth, 0.3f);
        // Taken from the record because regeneration is counted from this moment, not from when
        // the camera was moved.
        float writtenBack = (float)record.unspawnTime;
        // Waits on the population's own clock to just under 25 seconds; the 0.2 seconds stepped
        // after it let the squad appear. At one point a second that takes 40 to about 65. The wait
        // must succeed within 30 seconds or the test stops here.
        Assert.True(host.StepUntil(() => world.Population.GameTime - writtenBack >= 24.9f, 30f));
        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.2f);
        // The hare is looked up again, since the creature that comes out of the pool need not be
        // the one held before.
        hare = Assert.Single(world.Spawner.SpawnedNPCs);
        Assert.Equal(65f, hare.DamageTaker!.CurHealth, 0.3f);
    }

    // Regeneration of 1 percent of the maximum per second (a boss 2): 25 s give a quarter of the maximum.
    [Theory]
    [InlineData(40f, 100f, 25f, false, false, 65f)]
    [InlineData(40f, 100f, 70f, false, false, 100f)]
    [InlineData(100f, 100f, 25f, false, false, 100f)]
    [InlineData(80f, 200f, 25f, false, false, 130f)]
    [InlineData(40f, 100f, 25f, true, false, 40f)]
    [InlineData(40f, 100f, 300f, true, false, 40f)]
    [InlineData(40f, 100f, 25f, false, true, 90f)]
    [InlineData(100f, 400f, 25f, false, true, 300f)]
    public void RestoredHealthIsPercentOfTheMaximumPerSecondAwayExceptInASkirmish(float health, float maxHealth, float away, bool isSkirmish, bool isBoss, float expected)
    {
        var world = new SquadWorld([]);
        // Both rates are set here so that the expected numbers do not hang on the catalogue's
        // values.
        world.Creatures.healthRegen = 1f;
        world.Enemies.bossHealthRegen = 2f;
        var record = new SquadSpawnData { unspawnTime = 10f, isSkirmish = isSkirmish };
        var member = new NPCSpawnData { curHealth = health, enemyScheme = world.Scheme(isBoss ? "boss_wolf" : "hare") };

        // A hare with 80 of 200 gains 2 a second, so 25 seconds give 130. A boss with 100 of 400
        // gains 8 a second and reaches 300. After 70 seconds 40 of 100 would become 110 and is
        // held at 100, while a skirmish keeps 40 however long it is away.
        Assert.Equal(expected, EnemySpawner.RestoredHealth(record, member, maxHealth, 10f + away), 0.001f);
    }

    [Fact]
    public void ASkirmishMemberComesBackWithExactlyItsRecordedHealth()
    {
        var world = new SquadWorld([Vector3.Zero], catalogue => catalogue.Archetypes.Find(a => a.Id == "Hare")!.healthMax = 100f);
        host.Step();
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        record.isSkirmish = true;
        NPCSpawnData member = record.squadMembersData[0];
        member.curHealth = 40f;
        // The changed entry is stored back at its index, so the list holds the new health even if
        // the entry was read as a copy.
        record.squadMembersData[0] = member;
        // Time passes out of view before the squad is first shown, so any regeneration would show
        // up in the health.
        host.StepSeconds(30f);

        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        NPC hare = Assert.Single(world.Spawner.SpawnedNPCs);
        // Compared without a tolerance, since a skirmish member must not gain even a fraction.
        Assert.Equal(40f, hare.DamageTaker!.CurHealth);
    }

    [Fact]
    public void ASquadKilledToTheLastMemberFreesItsRecordAndHabitatAndItsCreaturesLeaveTheCensus()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        int killed = 0;
        // Subscribed before the death, so that the event cannot be missed; the count must end at
        // exactly one.
        Squad.wasKilledEvent += (_, _) => killed++;
        NPC hare = Assert.Single(world.Spawner.SpawnedNPCs);

        hare.DamageTaker!.Die(false);
        // A squad does not have to vanish in the same frame as its last member's death, so the
        // world is stepped for up to 10 seconds until it is gone.
        host.StepUntil(() => world.Spawner.SpawnedSquads.Count == 0, 10f);

        Assert.Equal(1, killed);
        Assert.DoesNotContain(record, world.Population.SpawnDatas);
        // The habitat may already have been given to a new squad during those steps, so it need
        // only be free or owned by another record.
        Assert.True(world.Habitats[0].IsFree || world.Habitats[0].Owner != record);
        Assert.Equal(0, world.Population.SchemeToSpawnedCount[world.Scheme("hare")]);
        Assert.Empty(world.Spawner.SpawnedNPCs);
    }
}
