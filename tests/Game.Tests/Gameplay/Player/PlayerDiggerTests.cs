/*
 * These tests drive PlayerDigger through turning, digging, cancelling and losing its heap.
 * DiggerByHeaps makes one heap for each position and empties the event log, so a test sees only
 * what its own dig raised. The log takes its entries from the static Digging and Dug events, in
 * order. Two small subclasses stand in for the advert manager, which counts requests, and the
 * movement, whose ground contact a test sets by hand.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf's digger beside heaps of the game's own kinds, on a wolf that turns and may stand or fly.</summary>
public sealed class PlayerDiggerTests : IDisposable
{
    private readonly WorldObjectRig rig = new();
    private readonly List<string> events = new();
    private readonly CountingAdManager ads;
    private readonly TestMovement movement;

    public PlayerDiggerTests()
    {
        PlayerDigger.Dug += (_, a) => events.Add(a.isDugOut ? "dug out" : "dug part");
        PlayerDigger.Digging += () => events.Add("digging");
        ads = new GameObject("AdManager", rig.Game.Root.Transform).AddComponent<CountingAdManager>();
        // The cancel test relies on this switch: with it on, the first dig asks for one advert.
        ads.digAd = true;
        movement = rig.Wolf.GameObject.AddComponent<TestMovement>();
        // The digger must see this movement as the wolf's own, or changing isGroundedState would
        // have no effect on CanDig.
        rig.Wolf.Movement = movement;
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDigStartsOnceTheWolfFacesTheHeapAndTakesTheDigTimeTimesTheComplexity(bool isInstant)
    {
        rig.Game.Player.instantDig = isInstant;
        (PlayerDigger digger, Heap heap) = DiggerByHeaps(new Vector3(3f, 0f, 0f));
        bool isCalledBack = false;

        digger.Dig(() => isCalledBack = true);
        // The dig counts as running from the call, while the wolf is still turning, and CanDig is
        // already false so that a second dig can't begin.
        Assert.True(digger.IsDigging);
        Assert.False(digger.CanDig);
        int turning = 0;
        // The loop steps until the digging event marks the end of the turn. Until then progress
        // must stay at 0, and the limit of 200 frames keeps a wolf that never faces the heap from
        // hanging the run.
        while (!events.Contains("digging"))
        {
            rig.Step();
            turning++;
            Assert.True(turning < 200, "the wolf never faced the heap");
            if (!events.Contains("digging"))
            {
                Assert.Equal(0f, heap.DigProgressPart);
            }
        }

        // The heap lies to the right: the turn takes frames before the first spade.
        Assert.True(turning > 1);
        // An instant dig is complete in the same frame as its digging event, so no further step is
        // taken before the checks.
        if (isInstant)
        {
            Assert.True(heap.IsDugOut);
            Assert.Equal(new[] { "digging", "dug out" }, events);
            Assert.True(isCalledBack);
            return;
        }

        float seconds = rig.Game.Player.digTime.CurValue * heap.Template!.complexity;
        // Stopping 0.1 seconds short leaves the dig just unfinished; the next 0.12 seconds pass
        // the end by about 0.02.
        rig.StepSeconds(seconds - 0.1f);
        Assert.True(digger.IsDigging);
        Assert.InRange(digger.DigNormalizedProgress, 0.97f, 0.995f);
        rig.StepSeconds(0.12f);

        Assert.True(isCalledBack);
        Assert.Equal(new[] { "digging", "dug out" }, events);
        Assert.False(digger.IsDigging);
        Assert.True(heap.IsDugOut);
    }

    [Fact]
    public void ACancelAt70PercentKeepsTheProgressAndResumingShowsNoSecondAdvert()
    {
        (PlayerDigger digger, Heap heap) = DiggerByHeaps(new Vector3(0f, 0f, 3f));
        int calls = 0;
        digger.Dig(() => calls++);
        Assert.True(rig.StepUntil(() => heap.DigProgressPart >= 0.7f, 20f));
        Assert.Equal(1, ads.Asked);

        // The second cancel finds nothing running and must stay silent: the callback count remains
        // 1 and only one "dug part" is logged.
        digger.CancelDig();
        digger.CancelDig();

        Assert.Equal(1, calls);
        Assert.Equal(new[] { "digging", "dug part" }, events);
        // Progress stays on the heap, so the next dig continues from about 0.7 instead of starting
        // over.
        Assert.InRange(heap.DigProgressPart, 0.7f, 0.71f);
        Assert.True(heap.IsSpawned);
        Assert.True(digger.CanDig);

        digger.Dig(() => calls++);
        Assert.True(rig.StepUntil(() => !digger.IsDigging, 20f));
        Assert.Equal(2, calls);
        // The count is still 1 after the second dig, so the resumed heap asked for no further
        // advert.
        Assert.Equal(1, ads.Asked);
        Assert.True(heap.IsDugOut);
    }

    [Fact]
    public void TheNearerOfTwoHeapsIsDugAndTheOtherStillLeavesTheWolfAbleToDig()
    {
        rig.Game.Player.instantDig = true;
        (PlayerDigger digger, Heap near) = DiggerByHeaps(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 4f));
        Assert.Equal(2, digger.NearHeaps.Count);

        digger.Dig(() => { });
        Assert.Same(near, digger.CurrentHeap);
        Assert.True(rig.StepUntil(() => !digger.IsDigging, 5f));

        Assert.True(near.IsDugOut);
        Assert.True(digger.CanDig);
        // A dug out heap no longer counts as nearest, even though it was the closer of the two, at
        // 2 against 4.
        Assert.NotSame(near, digger.FindNearestHeap());
    }

    [Fact]
    public void AWolfInTheAirCannotDigAndIsCalledBackAtOnce()
    {
        (PlayerDigger digger, Heap heap) = DiggerByHeaps(new Vector3(0f, 0f, 3f));
        int abilityUpdates = 0;
        PlayerDigger.DigAbilityUpdated += () => abilityUpdates++;
        movement.isGroundedState = false;
        // Ground contact is noticed during a step, which is why the ability changes, and is
        // announced once, only after this one.
        rig.Step();
        Assert.False(digger.CanDig);
        Assert.Equal(1, abilityUpdates);

        bool isCalledBack = false;
        // The refused dig still calls back, inside the call, so a caller waiting for the callback
        // isn't left hanging; no event is raised and the heap is untouched.
        digger.Dig(() => isCalledBack = true);

        Assert.True(isCalledBack);
        Assert.False(digger.IsDigging);
        Assert.Empty(events);
        Assert.Equal(0f, heap.DigProgressPart);
    }

    [Fact]
    public void AHeapThatLeavesTheWorldWhileDugEndsTheDigUnfinished()
    {
        (PlayerDigger digger, Heap heap) = DiggerByHeaps(new Vector3(0f, 0f, 3f));
        int calls = 0;
        digger.Dig(() => calls++);
        rig.StepSeconds(1f);
        float progress = heap.DigProgressPart;
        // Some progress must exist first, otherwise the test would only cover a dig lost during
        // the turn.
        Assert.True(progress > 0f);

        rig.Camera.Transform.Position = new Vector3(180f, 5f, 180f);
        rig.StepSeconds(0.5f);

        Assert.False(heap.IsSpawned);
        Assert.False(digger.IsDigging);
        // Losing the heap ends the dig like a cancel: one callback and one "dug part", after the
        // digging event.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "digging", "dug part" }, events);
        Assert.Empty(digger.NearHeaps);
        Assert.False(digger.CanDig);
    }

    /// <summary>
    /// The maximum equals the number of points, so each point gets its heap. Clearing the log comes
    /// last, after the steps that spawn heaps. The returned heap is the nearest one, whatever the
    /// order of the positions.
    /// </summary>
    private (PlayerDigger Digger, Heap Nearest) DiggerByHeaps(params Vector3[] positions)
    {
        foreach (Vector3 position in positions)
        {
            rig.AddHeapPoint(position);
        }

        HeapSpawner spawner = rig.AddHeapSpawner(s => s.maximum = positions.Length);
        PlayerDigger digger = rig.Wolf.GameObject.AddComponent<PlayerDigger>();
        rig.StepSeconds(0.3f);
        Assert.Equal(positions.Length, spawner.SpawnedObjects.Count);
        Assert.True(digger.CanDig);
        events.Clear();
        return (digger, digger.FindNearestHeap()!);
    }

    private sealed class CountingAdManager : AdManager
    {
        public int Asked { get; private set; }

        /// <summary>
        /// Only the request is counted; the override shows nothing, so no advert can hold up the
        /// dig.
        /// </summary>
        public override void ShowSkippableAd() => Asked++;
    }

    private sealed class TestMovement : PlayerMovement
    {
        public bool isGroundedState = true;

        public override bool IsGrounded => isGroundedState;
    }
}
