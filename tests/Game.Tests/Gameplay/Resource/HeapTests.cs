/*
 * Follows diggable heaps from spawning through digging, payout and sinking to the release of their
 * spawn point, and checks how the spawner chooses a kind. SpawnOneHeap supplies a single heap,
 * which tests dig with SetExcavateProgress and then finish with CompleteExcavate. Listen records
 * resource, chest and spawn events in order in heard. Tests that need other heap settings dispose
 * the rig, build a configured one and call Listen again.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class HeapTests : IDisposable
{
    private readonly List<string> heard = new();
    /// <summary>
    /// Not readonly, because some tests replace it; Dispose then releases whichever rig is current.
    /// </summary>
    private WorldObjectRig rig;

    public HeapTests()
    {
        rig = new WorldObjectRig();
        Listen();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void DiggingLowersTheHeapByUpToTheDugDepth()
    {
        Heap heap = SpawnOneHeap();
        Vector3 start = heap.StartPosition;
        float depth = heap.DugYOffset;
        Assert.Equal(heap.ModelSize.Y * 0.2f, depth, 5);
        Assert.True(depth > 0.1f);

        heap.SetExcavateProgress(0.5f);
        Assert.Equal(start.Y - (depth * 0.5f), heap.Transform.Position.Y, 5);
        Assert.False(heap.IsDugOut);

        // Progress is capped at 1, so 1.7 lowers the heap by one full depth and not by 1.7 depths.
        heap.SetExcavateProgress(1.7f);
        Assert.Equal(start.Y - depth, heap.Transform.Position.Y, 5);
        Assert.True(heap.IsDugOut);
    }

    [Theory]
    [InlineData(100f, 7f)]
    [InlineData(200f, 14f)]
    public void LuckScalesTheChestChance(float luck, float chance)
    {
        Heap heap = SpawnOneHeap();
        rig.Game.Player.luck = new Howlwood.Game.Quorvin.ModChar(luck);

        // Luck works as a percentage of the base chance of 7: 200 gives 7 × 200 / 100 = 14.
        Assert.Equal(chance, heap.ChestChance, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADugOutHeapGivesAChestOrResourcesNeverBoth(bool isChest)
    {
        // Heap settings are passed in while a rig is being built, so the one made by the
        // constructor is replaced.
        rig.Dispose();
        rig = new WorldObjectRig(configureHeaps: m =>
        {
            m.dropResources = [new DropResource(ResourceType.Gem, 2, 100f)];
            foreach (HeapTemplate t in m.GetComponentsInChildren<HeapTemplate>(true))
            {
                // Chances of 100 and 0 take luck out of the outcome. Clearing the template's
                // additional drops leaves the two gems as the only possible resource.
                t.chestChance = isChest ? 100f : 0f;
                t.dropResourcesAdd.Clear();
            }
        });
        Listen();
        ChestSpawner chests = rig.AddChestSpawner();
        // The ordinary chest point lies far from the heap, so a chest placed there cannot be
        // mistaken for the dug one.
        rig.AddChestPoints(1)[0].Transform.Position = new Vector3(150f, 0f, 150f);
        Heap heap = SpawnOneHeap();
        // Forgets the spawn events, so the exact lists below hold only the payout.
        heard.Clear();

        heap.SetExcavateProgress(1f);
        heap.CompleteExcavate();

        if (isChest)
        {
            Assert.Equal(new[] { "chest dug" }, heard);
            // A chest dug from a heap is recorded without a spawn point, at the place where the
            // heap stood.
            Assert.Contains(chests.SpawnDatas, r => r.spawnPoint == null && Vector3.Distance(r.spawnPosition, heap.StartPosition) < 0.5f);
        }
        else
        {
            Assert.Equal(new[] { "added Gem 2 Heap" }, heard);
            Assert.DoesNotContain(chests.SpawnDatas, r => r.spawnPoint == null);
        }
    }

    [Fact]
    public void ASecondCompletionWhileTheHeapSinksPaysNothingMore()
    {
        rig.Dispose();
        rig = new WorldObjectRig(configureHeaps: m => m.dropResources = [new DropResource(ResourceType.Gem, 1, 100f)]);
        Listen();
        Heap heap = SpawnOneHeap();
        heard.Clear();
        heap.SetExcavateProgress(1f);

        heap.CompleteExcavate();
        // One step leaves the heap partway through sinking, still able to receive the second dig
        // and completion.
        rig.Step();
        heap.SetExcavateProgress(1f);
        heap.CompleteExcavate();

        Assert.Single(heard, h => h.StartsWith("added Gem", StringComparison.Ordinal));
    }

    [Fact]
    public void ADugOutHeapSinksAwayInItsDisappearTimeAndItsPointRests()
    {
        HeapSpawner spawner = null!;
        // The helper returns only the heap, so the callback hands out the spawner as well.
        Heap heap = SpawnOneHeap(s => spawner = s);
        HeapSpawnPoint point = Assert.Single(HeapSpawnPoint.Instances);
        Vector3 start = heap.StartPosition;
        heap.SetExcavateProgress(1f);
        heap.CompleteExcavate();

        rig.StepSeconds(0.1f);
        Assert.True(heap.IsSpawned);
        // Partway down: already below the dug depth by at least 0.01, but not deeper than the
        // heap's full height.
        Assert.InRange(heap.Transform.Position.Y, start.Y - heap.Height, start.Y - heap.DugYOffset - 0.01f);
        // 0.22 seconds in all, by which time the heap must be gone.
        rig.StepSeconds(0.12f);

        Assert.False(heap.IsSpawned);
        Assert.False(heap.GameObject.ActiveSelf);
        Assert.Empty(spawner.SpawnDatas);
        Assert.True(point.IsFree);
        Assert.True(spawner.IsResting(point));
        // The record comes before the object both on spawning and on release. The filter leaves
        // out the payout events.
        Assert.Equal(new[] { "record spawned", "heap spawned", "record released", "heap unspawned" }, heard.Where(h => h.Contains("spawned") || h.Contains("released")));
    }

    [Fact]
    public void AHalfDugHeapLeftBehindComesBackUndugOnTheSameRecord()
    {
        HeapSpawner spawner = null!;
        Heap heap = SpawnOneHeap(s => spawner = s);
        HeapSpawner.HeapSpawnData record = Assert.Single(spawner.SpawnDatas);
        heap.SetExcavateProgress(0.5f);

        // Moves the camera about 255 units away, which unspawns the object but keeps its record.
        // Coming back spawns an object from that same record, with the digging progress lost.
        rig.Camera.Transform.Position = new Vector3(180f, 5f, 180f);
        rig.StepSeconds(0.5f);
        Assert.False(record.IsObjectSpawned);
        rig.Camera.Transform.Position = new Vector3(0f, 5f, 0f);
        rig.StepSeconds(0.5f);

        Assert.Same(record, Assert.Single(spawner.SpawnDatas));
        Heap back = record.SpawnedObject!;
        Assert.Equal(0f, back.DigProgressPart);
        Assert.Equal(back.StartPosition, back.Transform.Position);
    }

    [Fact]
    public void WithNoRecordsEveryPositivePriorityTiesAndEqualRatiosTieToo()
    {
        for (int i = 0; i < 4; i++)
        {
            rig.AddHeapPoint(new Vector3(i * 10f, 0f, 20f));
        }

        HeapSpawner spawner = rig.AddHeapSpawner(s =>
        {
            // Keeps the spawner from placing heaps itself, so the counts behind the choice are
            // only those the test creates.
            s.maximum = 0;
            s.heapPriorities =
            [
                new HeapSpawner.HeapPriority(HeapType.Sand, 10f),
                new HeapSpawner.HeapPriority(HeapType.Stone, 30f),
                new HeapSpawner.HeapPriority(HeapType.Stick, 0f),
            ];
        });
        rig.Step();
        var drawn = new HashSet<HeapType>();
        // Sixty draws make it practically impossible for one of two tied kinds to be missed by
        // chance. Stick, with priority 0, must not turn up.
        for (int i = 0; i < 60; i++)
        {
            drawn.Add(spawner.ChooseHeapType());
        }

        Assert.Equal(new HashSet<HeapType> { HeapType.Sand, HeapType.Stone }, drawn);

        // 1 sand and 3 stone: both at their shares, a tie again.
        foreach ((HeapType kind, int count) in new[] { (HeapType.Sand, 1), (HeapType.Stone, 3) })
        {
            for (int i = 0; i < count; i++)
            {
                // The four heaps take up the four points added at the start, so each spawn has to
                // succeed.
                Assert.True(spawner.Spawn(kind, spawner.PullFromPool(kind, false)));
            }
        }

        // Sand holds 1 of 4 heaps against a priority of 10 in 40, stone 3 of 4 against 30 in 40.
        // Neither is behind its share, so both must be drawn again.
        drawn.Clear();
        for (int i = 0; i < 60; i++)
        {
            drawn.Add(spawner.ChooseHeapType());
        }

        Assert.Equal(new HashSet<HeapType> { HeapType.Sand, HeapType.Stone }, drawn);
    }

    [Fact]
    public void APassWithNoUsableGroundPlacesNothingAndEnds()
    {
        for (int i = 0; i < 5; i++)
        {
            rig.AddHeapPoint(new Vector3(i * 10f, 0f, 0f));
        }

        // Empty surface tags accept no ground at all.
        HeapSpawner spawner = rig.AddHeapSpawner(s =>
        {
            s.spawnSurfaceTags = [];
            // Asks for three heaps while no ground is acceptable, so the pass has to give up by
            // itself. If it retried until the minimum was met, the step below would not return.
            s.minimum = 3;
        });

        rig.StepSeconds(1f);

        Assert.True(spawner.IsInitialized);
        Assert.Empty(spawner.SpawnDatas);
        Assert.All(HeapSpawnPoint.Instances, p => Assert.True(p.IsFree));
    }

    private void Listen()
    {
        // Also empties the list, so events from a replaced rig do not leak into the checks.
        heard.Clear();
        ResourceManager.ResourceAdded += (_, a) => heard.Add($"added {a.type} {a.amount} {a.origin}");
        Heap.ChestDug += (_, _) => heard.Add("chest dug");
        HeapSpawner.heapDataSpawned += (_, _) => heard.Add("record spawned");
        HeapSpawner.heapDataUnspawned += (_, _) => heard.Add("record released");
        HeapSpawner.heapSpawned += _ => heard.Add("heap spawned");
        HeapSpawner.heapUnspawned += _ => heard.Add("heap unspawned");
    }

    /// <summary>
    /// Adds one point and a spawner limited to one heap, then steps 0.3 seconds for it to appear.
    /// The callback runs before that step, and Single fails the test unless exactly one heap has
    /// spawned.
    /// </summary>
    private Heap SpawnOneHeap(Action<HeapSpawner>? seen = null)
    {
        rig.AddHeapPoint(new Vector3(4f, 0f, 4f));
        HeapSpawner spawner = rig.AddHeapSpawner(s => s.maximum = 1);
        seen?.Invoke(spawner);
        rig.StepSeconds(0.3f);
        return Assert.Single(spawner.SpawnedObjects);
    }
}
