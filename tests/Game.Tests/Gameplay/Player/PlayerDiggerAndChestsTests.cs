/*
 * These tests run the wolf's digger and chest controller in a stepped world and follow one action
 * from start to finish. DiggerByAHeap builds a single heap within the digger's reach, and the
 * static Dug event records whether each dig ended with the heap dug out. The chest test sets up
 * its own point, spawner and controller, then pays with a key and checks the loot and the released
 * record.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerDiggerAndChestsTests : IDisposable
{
    private readonly WorldObjectRig rig = new();
    private readonly List<bool> dug = new();

    public PlayerDiggerAndChestsTests() => PlayerDigger.Dug += (_, a) => dug.Add(a.isDugOut);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void DiggingTakesTheDigTimeTimesTheComplexityAndEndsWithTheHeapDugOut()
    {
        (PlayerDigger digger, Heap heap) = DiggerByAHeap();
        // The expected time is worked out from the live tuning and the heap's own template, so a
        // change to either doesn't break the test.
        float seconds = rig.Game.Player.digTime.CurValue * heap.Template!.complexity;
        bool isCalledBack = false;

        digger.Dig(() => isCalledBack = true);
        rig.StepSeconds(seconds * 0.5f);
        // Half the time should give about half the progress; the margin of 0.05 either way absorbs
        // whole frames.
        Assert.InRange(heap.DigProgressPart, 0.45f, 0.55f);
        Assert.True(digger.IsDigging);
        // The extra 0.1 seconds carries the dig past its end despite frame rounding.
        rig.StepSeconds((seconds * 0.5f) + 0.1f);

        Assert.True(isCalledBack);
        Assert.Equal(new[] { true }, dug);
        Assert.False(digger.IsDigging);
        Assert.True(heap.IsDugOut);
    }

    [Fact]
    public void AHeapThatLeavesTheWorldWhileDugEndsTheDigUnfinished()
    {
        (PlayerDigger digger, Heap heap) = DiggerByAHeap();
        digger.Dig(() => { });
        rig.StepSeconds(1f);

        // The heap stands near the origin, so a camera at 180, 180 leaves it far behind and the
        // spawner takes it back in the middle of the dig.
        rig.Camera.Transform.Position = new Vector3(180f, 5f, 180f);
        rig.StepSeconds(0.5f);

        Assert.False(heap.IsSpawned);
        Assert.False(digger.IsDigging);
        Assert.Equal(new[] { false }, dug);
    }

    [Fact]
    public void AChestIsOpenedWithAKeyItsLootPaidAndItsRecordReleased()
    {
        rig.AddChestPoints(1)[0].Transform.Position = new Vector3(2f, 0f, 1f);
        ChestSpawner spawner = rig.AddChestSpawner(s => s.minimum = 0);
        PlayerChestController controller = rig.Wolf.GameObject.AddComponent<PlayerChestController>();
        var looted = new List<int>();
        PlayerChestController.ChestLooted += (_, a) => looted.Add(a.curChestLootCount);
        rig.StepSeconds(0.3f);
        // The 0.3 seconds above let the chest spawn and the controller find it; opening earlier
        // would have no chest to act on.
        Assert.True(controller.CanOpenChest);

        // Without a key and without the advert stand-in nothing opens.
        controller.OpenNearestChest();
        Assert.Empty(looted);

        rig.Game.Resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);
        controller.OpenNearestChest();

        Assert.Equal(new[] { 1 }, looted);
        Assert.Equal(0, rig.Game.Resources.AccumulatedResources[ResourceType.Key]);
        Assert.Equal((Quality.Simple, ChestRewardType.Scroll), (controller.LastReward!.quality, controller.LastReward.type));
        Assert.Equal(1, rig.Game.Resources.AccumulatedResources[ResourceType.Scroll]);
        Assert.Empty(spawner.SpawnDatas);
        Assert.False(controller.CanOpenChest);
    }

    /// <summary>
    /// The heap point comes before the spawner, and a maximum of 1 gives one heap. CanDig is
    /// checked here so that a failed setup shows up before the test proper.
    /// </summary>
    private (PlayerDigger Digger, Heap Heap) DiggerByAHeap()
    {
        rig.AddHeapPoint(new Vector3(3f, 0f, 1f));
        HeapSpawner spawner = rig.AddHeapSpawner(s => s.maximum = 1);
        PlayerDigger digger = rig.Wolf.GameObject.AddComponent<PlayerDigger>();
        rig.StepSeconds(0.3f);
        Heap heap = Assert.Single(spawner.SpawnedObjects);
        Assert.True(digger.CanDig);
        return (digger, heap);
    }
}
