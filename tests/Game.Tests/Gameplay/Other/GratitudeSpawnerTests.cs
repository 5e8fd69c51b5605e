/*
 * Checks the bag pool of GratitudeSpawner: Spawn takes a waiting bag or makes one from the
 * template, and Unspawn switches the bag off and queues it for reuse. Each test builds its own
 * spawner on a fresh headless host, so pools are not shared between tests.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Items;

public class GratitudeSpawnerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static GratitudeSpawner NewSpawner()
    {
        GratitudeSpawner spawner = new GameObject("GratitudeSpawner").AddComponent<GratitudeSpawner>();
        // The template is assigned before the first Spawn, which has an empty pool and must build
        // its bag from it.
        spawner.bagTemplate = GratitudeBagModel.Create();
        return spawner;
    }

    [Fact]
    public void BagsAreReusedAndThePoolGrowsOnlyWhenItIsEmpty()
    {
        GratitudeSpawner spawner = NewSpawner();
        GameObject first = spawner.Spawn(new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        GameObject second = spawner.Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Empty(spawner.Pool);

        spawner.Unspawn(first);
        spawner.Unspawn(second);
        // The order matters: bags wait in the order they came back, so the next Spawn must return
        // the first one.
        Assert.Equal(new[] { first, second }, spawner.Pool);
        Assert.False(first.ActiveSelf);

        GameObject again = spawner.Spawn(Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.DoesNotContain(again, spawner.Pool);
        // Three spawns made only two bags, and both remain children of the spawner whether they
        // are out or pooled.
        Assert.Equal(2, spawner.Transform.ChildCount);
    }

    [Fact]
    public void UnspawningABagThatIsNotOutChangesNothing()
    {
        GratitudeSpawner spawner = NewSpawner();
        GameObject bag = spawner.Spawn(Vector3.Zero, Quaternion.Identity)!;
        spawner.Unspawn(bag);
        spawner.Unspawn(bag);

        // Pooled twice, one bag would be handed to two allies at once.
        GameObject a = spawner.Spawn(Vector3.Zero, Quaternion.Identity)!;
        GameObject b = spawner.Spawn(Vector3.Zero, Quaternion.Identity)!;
        // The first Spawn empties the pool of its single bag, so the second has to create another.
        Assert.NotSame(a, b);
        Assert.Equal(2, spawner.Spawned.Count);
    }
}
