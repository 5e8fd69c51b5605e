/*
 * Exercises the population of hungry allies: how many records are kept, which kind, skin and
 * habitat each gets, and when a squad stands in for a record. A record lives on without a squad;
 * moving the camera near it spawns the squad, and moving away returns that squad to the pool while
 * the record and its marker stay. Removing the record through the population is what frees its
 * habitat and lowers its kind's count. Tests drive the refill timer by stepping the host, and the
 * camera position decides which habitats are allowed.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public class HungryAllyTests : IDisposable
{
    /// <summary>
    /// Twelve habitats leave free places beside the six allies, which the refill tests need.
    /// </summary>
    private readonly AllyWorld world = new(habitatCount: 12);

    public void Dispose() => world.Dispose();

    private AllySpawner Allies => world.Allies;

    [Fact]
    public void TheFirstRespawnMakesSixHungryAlliesWithKindsSpreadEvenlyEachWithADemandAndAMarker()
    {
        Assert.True(world.Spawner.InitialSpawnCompleted);
        Assert.Equal(6, Allies.HungryAllySpawnDatas.Count);
        Assert.Subset(Allies.AllySpawnDatas, Allies.HungryAllySpawnDatas);
        int[] perKind = AllyWorld.Manager.Schemes.Select(s => Allies.SchemeToHungrySpawned[s]).ToArray();
        Assert.Equal(6, perKind.Sum());
        // An even spread means that no two kinds differ by more than one. Six allies over four
        // kinds may fall 2, 2, 1, 1, but not 3, 1, 1, 1.
        Assert.True(perKind.Max() - perKind.Min() <= 1, string.Join(",", perKind));
        foreach (SquadSpawnData record in Allies.HungryAllySpawnDatas)
        {
            Assert.True(record.isAlly);
            Assert.Single(record.squadMembersData);
            Assert.NotNull(record.squadMembersData[0].material);
            Assert.Same(record, record.habitat!.Owner);
            Assert.NotEqual(ItemTypeId.None, world.Demands.GetDemand(record));
            // The two dictionaries must stay inverse to each other: record to marker here, and
            // marker back to the same record below.
            GameObject marker = Allies.AllySpawnDataToFakeGO[record];
            Assert.Equal(record.allyScheme!.Id + " (fake)", marker.Name);
            Assert.Same(record, Allies.AllyFakeGOToSpawnData[marker]);
        }
    }

    [Fact]
    public void RecordsNotSquadsAreCountedAndAFreedSlotIsFilledOnePerPeriodOutsideTheCamerasRange()
    {
        // Six allies far from the camera still block a seventh for a whole period.
        world.Host.StepSeconds(61f);
        Assert.Equal(6, Allies.HungryAllySpawnDatas.Count);
        // No squad exists because the camera is far away, so the limit of six must be counted on
        // records. Counting squads would have let a seventh in.
        Assert.Empty(Allies.HungryAllySquads);

        // The timer stayed expired at the maximum: a replacement comes in the next frame, the next only a period later.
        world.LookFrom(world.Habitats[11].Center);
        // ToArray takes a snapshot first, because each removal changes the set that the query
        // reads from.
        SquadSpawnData[] gone = Allies.HungryAllySpawnDatas.Take(2).ToArray();
        foreach (SquadSpawnData record in gone)
        {
            world.Population.Remove(record);
        }

        Assert.Equal(4, Allies.HungryAllySpawnDatas.Count);
        var before = new HashSet<SquadSpawnData>(Allies.HungryAllySpawnDatas);
        world.Host.Step();
        Assert.Equal(5, Allies.HungryAllySpawnDatas.Count);
        // The first replacement restarted the timer. At 59 seconds the count must still be 5, and
        // at 60.5 the second replacement has come.
        world.Host.StepSeconds(59f);
        Assert.Equal(5, Allies.HungryAllySpawnDatas.Count);
        world.Host.StepSeconds(1.5f);
        Assert.Equal(6, Allies.HungryAllySpawnDatas.Count);
        // Leaving out the four survivors leaves the two replacements, and neither may have been
        // placed where the camera could see it appear.
        Assert.All(Allies.HungryAllySpawnDatas.Except(before), r => Assert.False(world.Spawner.IsHabitatInGraphicRange(r.habitat!), r.habitat!.Name));
    }

    [Fact]
    public void WithNoFreeHabitatOutsideTheRangeTheAttemptFailsQuietlyAndTheNextComesAFullPeriodLater()
    {
        // Each free habitat is filled, so that the one freed below is the sole candidate for a new
        // ally.
        foreach (HabitatArea habitat in world.Habitats)
        {
            if (habitat.IsFree)
            {
                world.Population.SpawnSquad(AllyWorld.Manager.Schemes[0], habitat, false);
            }
        }

        // The one habitat that frees up lies in the camera's range.
        SquadSpawnData record = Allies.HungryAllySpawnDatas.First();
        // The camera must be in place before the record is removed; otherwise the freed habitat
        // would be out of range in the next frame and would be filled at once.
        world.LookFrom(record.habitat!.Center);
        world.Population.Remove(record);
        world.Host.Step();
        Assert.Equal(5, Allies.HungryAllySpawnDatas.Count);

        // Out of view again, the spawner waits out its period before it tries again.
        world.LookFrom(new Vector3(-3000f, 0f, -3000f));
        // The failed attempt also restarts the timer. After 30 seconds in which the habitat is
        // free and out of view nothing has come, and after 61 the sixth ally has.
        world.Host.StepSeconds(30f);
        Assert.Equal(5, Allies.HungryAllySpawnDatas.Count);
        world.Host.StepSeconds(31f);
        Assert.Equal(6, Allies.HungryAllySpawnDatas.Count);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void TheLastAllyOfAKindReleasedBringsItsCountToZeroAndTheKindIsChosenNext()
    {
        // The kind needs a count of exactly 1, so that a single removal takes it to zero. First
        // throws if no kind has that count.
        AllyScheme kind = AllyWorld.Manager.Schemes.First(s => Allies.SchemeToHungrySpawned[s] == 1);
        SquadSpawnData record = Allies.HungryAllySpawnDatas.First(r => r.allyScheme == kind);
        GameObject marker = Allies.AllySpawnDataToFakeGO[record];
        int releases = 0;
        AllySpawner.AllySquadDataUnspawned += (_, args) => releases += args.squadSpawnData == record ? 1 : 0;

        world.Population.Remove(record);

        Assert.Equal(0, Allies.SchemeToHungrySpawned[kind]);
        Assert.Equal(1, releases);
        Assert.False(Allies.AllyFakeGOToSpawnData.ContainsKey(marker));
        Assert.Equal(ItemTypeId.None, world.Demands.GetDemand(record));
        // With a count of zero the kind is the least used. Asking five times shows that the choice
        // is not a lucky draw, and that choosing alone does not use up the kind's turn.
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(kind, Allies.ChooseScheme(true));
        }
    }

    [Fact]
    public void SkinsRotateOverTheKindsMaterialsAndCountsNeverFall()
    {
        var scheme = new AllyScheme("test", CreatureCatalogue.Fox);
        scheme.materials.AddRange([new Material("a", Color.White), new Material("b", Color.White), new Material("c", Color.White)]);

        // ToArray runs the query once, so exactly seven skins are handed out. That leaves a at 3
        // and b and c at 2, which is why the new skin d, at zero, is next.
        string[] handed = Enumerable.Range(0, 7).Select(_ => Allies.ChooseMaterial(scheme)!.Name).ToArray();

        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c", "a" }, handed);

        // A skin added later has no count yet: it is the least used and comes next.
        scheme.materials.Add(new Material("d", Color.White));
        Assert.Equal("d", Allies.ChooseMaterial(scheme)!.Name);
        // A kind without materials gives null and does not throw.
        Assert.Null(Allies.ChooseMaterial(new AllyScheme("bare", CreatureCatalogue.Fox)));
    }

    [Fact]
    public void AHungryAllyNearTheCameraIsRegisteredAndLeavesTheSetsWhenItsSquadGoesBackToThePool()
    {
        SquadSpawnData record = Allies.HungryAllySpawnDatas.First();
        var spawned = new List<Squad>();
        var unspawned = new List<Squad>();
        // Both handlers are attached before the camera moves, so the first spawn is not missed.
        AllySpawner.AllySquadSpawned += (_, args) => spawned.Add(args.squad);
        AllySpawner.AllySquadUnspawned += (_, args) => unspawned.Add(args.squad);

        world.LookFrom(record.GetWorldPosition() + new Vector3(5f, 0f, 0f));
        world.Host.StepSeconds(0.3f);
        Squad squad = Assert.Single(spawned);
        Assert.Same(record, squad.SquadSpawnData);
        Assert.True(squad.IsAlly);
        Assert.Contains(squad, Allies.HungryAllySquads);
        Assert.Same(record.allyScheme, Allies.SquadToSchemes[squad]);
        Assert.Equal("Hungry " + record.allyScheme!.Id, squad.Name);
        Assert.Same(record.squadMembersData[0].material, squad.AliveMembers[0].Material);
        Assert.Equal(record.allyScheme.infoPanelOffset, squad.AliveMembers[0].InfoPanelOffset);

        // A new ally comes at its kind's full health, not nearly dead.
        NPCDamageTaker taker = squad.AliveMembers[0].DamageTaker!;
        Assert.Equal(record.allyScheme.GetMaxHealth(NPCManager.InstanceOrNull!), taker.MaxHealth, 3);
        Assert.Equal(taker.MaxHealth, taker.CurHealth, 3);

        world.LookFrom(new Vector3(-3000f, 0f, -3000f));
        world.Host.StepSeconds(3f);
        // Exactly this squad is reported as gone, while the checks below show its record and
        // marker staying behind.
        Assert.Equal(new[] { squad }, unspawned);
        Assert.Empty(Allies.AllySquads);
        Assert.Contains(record, Allies.HungryAllySpawnDatas);
        Assert.True(Allies.AllySpawnDataToFakeGO.ContainsKey(record));
    }

    [Fact]
    public void AnEnemySquadGoingBackToThePoolRaisesNoAllyEvent()
    {
        // This test needs enemies, so it builds a second world beside the fixture's own. The
        // events are static and would count a raise from either world.
        using var enemyWorld = new AllyWorld(habitatCount: 12, enemySquads: 3);
        int events = 0;
        AllySpawner.AllySquadUnspawned += (_, _) => events++;
        AllySpawner.CompanionUnspawned += (_, _) => events++;
        enemyWorld.Host.StepSeconds(16f);
        SquadSpawnData enemy = enemyWorld.Population.SpawnDatas.First(r => !r.isAlly);

        enemyWorld.LookFrom(enemy.GetWorldPosition());
        enemyWorld.Host.StepSeconds(0.3f);
        // This proves that the enemy squad really was spawned. Without it, zero events could
        // simply mean that nothing had ever gone back to the pool.
        Assert.NotNull(enemy.SpawnedObject);
        enemyWorld.LookFrom(new Vector3(-3000f, 0f, -3000f));
        enemyWorld.Host.StepSeconds(3f);

        Assert.Null(enemy.SpawnedObject);
        Assert.Equal(0, events);
    }
}
