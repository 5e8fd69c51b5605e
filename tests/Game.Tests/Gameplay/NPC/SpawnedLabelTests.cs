/*
 * Checks that the name of the spawner's "Spawned" child keeps up with its squad and creature
 * counts. The first test takes a squad into view, loses one creature and sends the squad out of
 * view, comparing the label with the live counts after each change; the second starts from a child
 * that already carries an old label. Expected reads the counters at the moment of the check, so
 * the label must be current each time.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The enemy spawner's "Spawned" child named after the squad and creature counts.</summary>
public sealed class SpawnedLabelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static string Expected(SquadWorld world)
        => $"Spawned (S: {world.Spawner.SimpleEnemySquadsCount}, CNPC: {world.Population.SimpleEnemiesCount})";

    [Fact]
    public void TheLabelFollowsTheCountsAsSquadsAndCreaturesAreTakenAndReturned()
    {
        var world = new SquadWorld([Vector3.Zero, new Vector3(300f, 0f, 0f)]);
        host.Step();
        world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0), new CombinationEntry(world.Scheme("hare"), 0));

        world.PlaceCamera(new Vector3(50f, 0f, 0f));
        host.StepSeconds(0.3f);
        Squad squad = Assert.Single(world.Spawner.SpawnedSquads);
        Assert.Equal(Expected(world), world.Spawner.SpawnedLabel);
        // Compares references, not just text: the label is the very string that names the parent
        // object.
        Assert.Same(squad.Transform.Parent!.GameObject.Name, world.Spawner.SpawnedLabel);
        int creatures = world.Population.SimpleEnemiesCount;

        // A creature returned dead leaves the census, and the label says so.
        NPC hare = world.Spawner.SpawnedNPCs.First();
        hare.DamageTaker!.Die(false);
        host.StepUntil(() => !world.Spawner.SpawnedNPCs.Contains(hare), 10f);
        Assert.Equal(creatures - 1, world.Population.SimpleEnemiesCount);
        Assert.Equal(Expected(world), world.Spawner.SpawnedLabel);

        // The squad returned out of view keeps its record: the label is rewritten and still right.
        world.PlaceCamera(new Vector3(2000f, 0f, 2000f));
        // Only the live squad goes back to the pool here.
        host.StepSeconds(0.3f);
        Assert.Empty(world.Spawner.SpawnedSquads);
        Assert.Equal(Expected(world), world.Spawner.SpawnedLabel);
    }

    [Fact]
    public void ASpawnerMadeOverAChildRenamedByItsLabelFindsItAgainInsteadOfMakingASecond()
    {
        var root = new GameObject("EnemySpawner");
        GameObject labelled = new GameObject("Spawned (S: 4, CNPC: 9)", root.Transform);
        EnemySpawner spawner = root.AddComponent<EnemySpawner>();
        spawner.InitializeSingleton();

        // Pulling a squad makes the spawner look up its parent child, which must be matched by the
        // start of its name because the counts in it vary.
        Squad squad = spawner.PullFromPoolSquad();

        Assert.Same(labelled.Transform, squad.Transform.Parent);
        // The old 4 and 9 give way to this spawner's own counts; a squad merely pulled from the
        // pool adds nothing to them.
        Assert.Equal("Spawned (S: 0, CNPC: 0)", labelled.Name);
        int spawnedChildren = 0;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            spawnedChildren += root.Transform.GetChild(i).GameObject.Name.StartsWith("Spawned", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.Equal(1, spawnedChildren);
    }
}
