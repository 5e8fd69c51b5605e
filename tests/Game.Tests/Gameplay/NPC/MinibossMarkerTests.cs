/*
 * Checks the marker object that stands for a miniboss on record, and how a boss's death is passed
 * on. Moving the camera near spawns the squad and moving it away removes the squad, while the
 * marker lasts until the record is removed. All lookups go through the member's guid, which links
 * record, marker and spawned creature.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A miniboss member's marker: made with its record, following the spawned miniboss, gone when the member leaves the census.</summary>
public class MinibossMarkerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AMarkerFollowsItsSpawnedMinibossStaysWhereItWasWhileAwayAndGoesWithTheRecord()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        var made = new List<GameObject>();
        var removed = new List<GameObject>();
        EnemySpawner.NPCFakeGOSpawned += (_, args) => made.Add(args.fakeGO);

        // The first full respawn may have put a miniboss in the one habitat: its marker goes here.
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("boar_tusker"), 0), new CombinationEntry(world.Scheme("boar"), 0));
        // Attached after Replace, so that the removal of an earlier marker is not counted.
        EnemySpawner.NPCFakeGOUnspawned += (_, args) => removed.Add(args.fakeGO);
        // The record has two members, but the ordinary boar gets no marker.
        GameObject marker = Assert.Single(made);
        Guid guid = record.squadMembersData[0].guid;
        Assert.Equal("boar_tusker (fake)", marker.Name);
        Assert.Same(marker, world.Spawner.NPCGuidToFakeGO[guid]);
        Assert.Same(record, world.Population.SpawnedMinibossGuidToData[guid]);

        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        NPC miniboss = world.Spawner.GuidToNPC[guid];
        // The miniboss is moved by hand, and one step lets the marker copy the new position.
        miniboss.Transform.Position = new Vector3(3f, 0f, 2f);
        host.Step();
        Assert.Equal(new Vector3(3f, 0f, 2f), marker.Transform.Position);

        world.PlaceCamera(new Vector3(500f, 0f, 0f));
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedSquads);
        // With the squad gone the marker keeps the last copied position and does not return to the
        // habitat's centre.
        Assert.Equal(new Vector3(3f, 0f, 2f), marker.Transform.Position);
        Assert.Empty(removed);

        world.Population.Remove(record);
        Assert.Same(marker, Assert.Single(removed));
        Assert.Empty(world.Spawner.NPCGuidToFakeGO);
        Assert.Empty(world.Population.SpawnedMinibossGuidToData);
    }

    [Fact]
    public void TheRegisteredDeathOfTheLastBossIsTheSpawnersBossDied()
    {
        var world = new SquadWorld([]);
        int died = 0;
        // Comparing the sender shows that this world's spawner passes on the death registered with
        // the population.
        EnemySpawner.BossDied += (sender, _) => died += ReferenceEquals(sender, world.Spawner) ? 1 : 0;

        world.Population.RegisterBossDeath();

        Assert.Equal(1, died);
    }
}
