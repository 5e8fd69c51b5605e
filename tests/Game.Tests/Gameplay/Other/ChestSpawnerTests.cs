/*
 * Checks the chest spawner: its fill and refill, the blocking of points whose chest was opened,
 * and chests dug out of a heap. Tests build points and a spawner on a WorldObjectRig, step it, and
 * open or unspawn chests by hand. Blocked points are kept by sibling index in rig.Chests, in a set
 * for lookup and a queue for the order of release; they are also saved, so that a later start can
 * avoid them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ChestSpawnerTests : IDisposable
{
    private WorldObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void RecordsAreMadeAtStartAndRefilledToTheMinimumAtOnceThenOnePerCooldown()
    {
        rig.AddChestPoints(40);
        ChestSpawner spawner = rig.AddChestSpawner();
        rig.Step();
        Assert.Equal(15, spawner.SpawnDatas.Count);
        rig.StepSeconds(0.3f);

        // Open chests down to 6: a pass runs at once and tops up to 7.
        while (spawner.SpawnDatas.Count > 6)
        {
            Chest chest = spawner.SpawnedObjects.First();
            chest.OpenAndUnspawn();
        }

        rig.Step();
        Assert.Equal(7, spawner.SpawnDatas.Count);

        // 14.5 s is just short of the 15 s cooldown and 1 s more goes past it, so exactly one
        // chest is added in between.
        rig.StepSeconds(14.5f);
        Assert.Equal(7, spawner.SpawnDatas.Count);
        rig.StepSeconds(1f);
        Assert.Equal(8, spawner.SpawnDatas.Count);
        // Ten cooldowns for the seven chests still missing, which also shows that the refill stops
        // at 15.
        rig.StepSeconds(15f * 10f);
        Assert.Equal(15, spawner.SpawnDatas.Count);
    }

    [Fact]
    public void OpeningBlocksPointsUntilTooFewAreLeftThenTheOldestIsReleasedFirst()
    {
        List<ChestSpawnPoint> points = rig.AddChestPoints(20);
        // With a minimum of 0 there is no immediate top-up after a chest is opened.
        ChestSpawner spawner = rig.AddChestSpawner(s => s.minimum = 0);
        rig.StepSeconds(0.3f);
        var opened = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Chest chest = spawner.SpawnedObjects.First(c => c.SpawnPoint != null);
            opened.Add(chest.SpawnPoint!.SiblingIndex);
            chest.OpenAndUnspawn();
            // Of 20 points 15 must stay open, so at most 5 can be blocked: the count goes 1, 2, 3,
            // 4, 5, 5.
            Assert.Equal(Math.Min(i + 1, 5), rig.Chests.blockedSpawnPointsHashSet.Count);
        }

        // 15 must stay unblocked: the sixth opening released the first point blocked.
        Assert.Equal(opened.Skip(1), rig.Chests.blockedSpawnPointsQueue);
        Assert.DoesNotContain(opened[0], rig.Chests.blockedSpawnPointsHashSet);
        Assert.Equal(20, points.Count);
    }

    /// <summary>
    /// The limit is a percentage of the maximum of 10. 50 percent leaves 5 points unblocked and 5
    /// blocked; 0 percent would leave none, but is raised to 1, so 9 stay blocked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(50f, 5)]
    public void TheLimitOfUnblockedPointsIsAtLeastOne(float limitPercent, int unblocked)
    {
        rig.AddChestPoints(10);
        ChestSpawner spawner = rig.AddChestSpawner(s =>
        {
            s.maximum = 10;
            s.spawnPointsLimitByMaximum = limitPercent;
        });
        rig.Step();
        for (int i = 0; i < 10; i++)
        {
            // The set and the queue must hold the same indices, so both are filled together.
            rig.Chests.blockedSpawnPointsHashSet.Add(i);
            rig.Chests.blockedSpawnPointsQueue.Enqueue(i);
        }

        spawner.UnblockSpawnPoints();

        Assert.Equal(10 - unblocked, rig.Chests.blockedSpawnPointsHashSet.Count);
    }

    [Fact]
    public void BlockedPointsSurviveASaveAndTheNextStartPrefersTheOthers()
    {
        rig.AddChestPoints(3);
        ChestSpawner spawner = rig.AddChestSpawner(s =>
        {
            s.maximum = 3;
            // 34 percent of 3 comes to one open point, so two opened points can stay blocked.
            s.minimum = 0;
            s.spawnPointsLimitByMaximum = 34f;
        });
        rig.StepSeconds(0.3f);
        // ToList takes a snapshot, because opening a chest changes the collection being walked.
        foreach (Chest chest in spawner.SpawnedObjects.Where(c => c.SpawnPoint!.SiblingIndex != 1).ToList())
        {
            chest.OpenAndUnspawn();
        }

        Assert.Equal(new[] { 0, 2 }, rig.Chests.blockedSpawnPointsHashSet.Order());
        rig.Game.Save.SaveToLocal();
        string folder = SaveFixture.NewFolder();
        // The save file goes to a fresh folder before the first rig is disposed; the second rig
        // then starts from that folder, as a new session would.
        File.Copy(rig.Game.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        rig.Dispose();

        rig = new WorldObjectRig(folder);
        rig.AddChestPoints(3);
        spawner = rig.AddChestSpawner(s =>
        {
            s.maximum = 1;
            s.minimum = 0;
        });
        rig.Step();

        Assert.Equal(new[] { 0, 2 }, rig.Chests.blockedSpawnPointsQueue);
        // Only one chest is wanted, and with points 0 and 2 blocked it has to go to point 1.
        Assert.Equal(1, Assert.Single(spawner.SpawnDatas).spawnPoint!.SiblingIndex);
    }

    [Fact]
    public void AChestFromAHeapInViewRisesItsHeightInTheDigTime()
    {
        // The only regular point is moved far away, so that its chest stays clear of the heap at x
        // = 6.
        rig.AddChestPoints(1)[0].Transform.Position = new Vector3(150f, 0f, 150f);
        ChestSpawner spawner = rig.AddChestSpawner(s => s.minimum = 0);
        rig.Step();

        ChestSpawner.ChestSpawnData record = spawner.SpawnInHeap(new Vector3(6f, 0f, 0f))!;
        Chest chest = record.SpawnedObject!;
        float height = chest.Height;
        Assert.True(height > 0.3f);
        // The chest starts sunk by its full height, with its top at ground level.
        Assert.Equal(-height, chest.Transform.Position.Y, 4);

        rig.StepSeconds(0.1f);
        // Half the height after 0.1 s means a dig time of 0.2 s; the next 0.12 s carry it past the
        // end.
        Assert.Equal(-height * 0.5f, chest.Transform.Position.Y, 2);
        rig.StepSeconds(0.12f);

        Assert.False(chest.IsRising);
        Assert.Equal(0f, chest.Transform.Position.Y, 4);
        // The record holds the resting place on the ground, not the sunken starting position.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), record.spawnPosition) < 1e-4f);
    }

    [Fact]
    public void AChestFromAHeapOutOfViewHasARecordButNoObjectUntilTheCameraComes()
    {
        rig.AddChestPoints(1)[0].Transform.Position = new Vector3(-150f, 0f, -150f);
        ChestSpawner spawner = rig.AddChestSpawner(s => s.minimum = 0);
        rig.Step();

        ChestSpawner.ChestSpawnData record = spawner.SpawnInHeap(new Vector3(150f, 0f, 150f))!;
        Assert.False(record.IsObjectSpawned);

        rig.Camera.Transform.Position = new Vector3(145f, 5f, 145f);
        rig.StepSeconds(0.3f);

        Chest chest = record.SpawnedObject!;
        // The object appears only once the camera is near, and then it stands at ground level at
        // once without rising.
        Assert.False(chest.IsRising);
        Assert.Equal(0f, chest.Transform.Position.Y, 4);
    }

    [Fact]
    public void AChestUnspawnedWhileRisingDoesNotSlideBackWhenItsObjectIsReused()
    {
        rig.AddChestPoints(1)[0].Transform.Position = new Vector3(150f, 0f, 150f);
        ChestSpawner spawner = rig.AddChestSpawner(s =>
        {
            s.minimum = 0;
            // A maximum of 0 keeps the regular fill from placing chests, so the object freed below
            // is there for the second spawn. SpawnInHeap still works with it.
            s.maximum = 0;
        });
        rig.Step();
        ChestSpawner.ChestSpawnData first = spawner.SpawnInHeap(new Vector3(6f, 0f, 0f))!;
        Chest chest = first.SpawnedObject!;
        // 0.06 s is less than the dig time, so the chest is unspawned in the middle of its rise.
        rig.StepSeconds(0.06f);

        spawner.UnspawnObject(first);
        ChestSpawner.ChestSpawnData second = spawner.Spawn(new Vector3(-20f, 0f, 10f), Quaternion.Identity, false)!;
        spawner.SpawnObjectIfVisible(second);
        Assert.Same(chest, second.SpawnedObject);
        // Longer than a whole rise, so a movement left over from the first use would have shifted
        // the chest by now.
        rig.StepSeconds(0.3f);

        Assert.True(Vector3.Distance(new Vector3(-20f, 0f, 10f), chest.Transform.Position) < 1e-4f, chest.Transform.Position.ToString());
    }
}
