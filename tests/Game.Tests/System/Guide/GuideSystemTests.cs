/*
 * Pins down how GuideSystem merges what separate contexts ask for. A context can switch a mark on
 * and can name targets for it, and the two are kept independently. The merged set joins the
 * targets of the contexts, but it is empty as soon as one context has the mark on without naming a
 * target, so an empty set means a mark without restriction. The tests write through the add and
 * remove calls, then read the mask, the merged sets and the number of change events.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GuideSystem guide;
    /// <summary>
    /// Tests that count events set this back to zero after their preparation, so that only the
    /// calls under test are counted.
    /// </summary>
    private int changes;

    public GuideSystemTests()
    {
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        guide = GuideSystem.Instance!;
        GuideSystem.ActiveIdsChanged += (_, _) => changes++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The indexer throws for an id without an entry, so an empty result proves an entry without
    /// targets and not a missing one.
    /// </summary>
    private string[] Merged(GuideElementId id) => guide.ActiveIdToStrIds[id].Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void AContextWithoutTargetsOpensTheMarkToEveryContainerUntilItSwitchesOff()
    {
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Quest);
        Assert.Equal(new[] { "Berries" }, Merged(GuideElementId.Food));

        // Player has the mark on without a target, which outweighs the Berries of Quest until
        // Player switches it off again.
        guide.AddId(GuideElementId.Food, GuideContext.Player);
        Assert.Empty(Merged(GuideElementId.Food));

        guide.RemoveId(GuideElementId.Food, GuideContext.Player);
        Assert.Equal(new[] { "Berries" }, Merged(GuideElementId.Food));
    }

    [Fact]
    public void TargetsOfAContextWithTheMarkOffStillWidenTheMergedSet()
    {
        // Child names a target but does not switch Food on. Flower is merged all the same, while
        // the mark itself is on only through Quest.
        guide.AddStrId("Flower", GuideElementId.Food, GuideContext.Child);
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Mushroom", GuideElementId.Food, GuideContext.Quest);

        Assert.Equal(GuideElementId.Food, guide.ActiveMask);
        Assert.Equal(new[] { "Flower", "Mushroom" }, Merged(GuideElementId.Food));
    }

    [Fact]
    public void ATargetAnotherContextStillHoldsStaysMerged()
    {
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Flower", GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Player);

        // Removal works per context: the call returns true because Quest held Berries, yet they
        // stay merged for Player until Player lets go of them too.
        Assert.True(guide.RemoveStrId("Berries", GuideElementId.Food, GuideContext.Quest));
        Assert.Equal(new[] { "Berries", "Flower" }, Merged(GuideElementId.Food));

        Assert.True(guide.RemoveStrId("Berries", GuideElementId.Food, GuideContext.Player));
        Assert.Equal(new[] { "Flower" }, Merged(GuideElementId.Food));
    }

    [Fact]
    public void TheLastTargetGoneLeavesTheMarkOpenToEveryContainer()
    {
        guide.AddId(GuideElementId.Food, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Quest);

        // Quest still has Food on but names nothing any more, so it now counts as a context
        // without targets.
        guide.RemoveStrId("Berries", GuideElementId.Food, GuideContext.Quest);

        Assert.Equal(GuideElementId.Food, guide.ActiveMask);
        Assert.Empty(Merged(GuideElementId.Food));
    }

    [Fact]
    public void RepeatedWritesReturnFalseAndRaiseNothing()
    {
        Assert.True(guide.AddId(GuideElementId.Eat, GuideContext.Player));
        Assert.True(guide.AddStrId("Flower", GuideElementId.Eat, GuideContext.Player));
        changes = 0;

        Assert.False(guide.AddId(GuideElementId.Eat, GuideContext.Player));
        Assert.False(guide.AddStrId("Flower", GuideElementId.Eat, GuideContext.Player));
        Assert.False(guide.RemoveId(GuideElementId.Drink, GuideContext.Player));
        Assert.False(guide.RemoveStrId("Berries", GuideElementId.Eat, GuideContext.Player));
        Assert.False(guide.RemoveAllStrIds(GuideElementId.Drink, GuideContext.Player));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ClearingAContextRaisesOnceForTheMaskThenOncePerTarget()
    {
        guide.AddId(GuideElementId.Enemy | GuideElementId.JoystickFinger, GuideContext.Quest);
        guide.AddStrId("Deer", GuideElementId.Enemy, GuideContext.Quest);
        guide.AddStrId("Boar", GuideElementId.Enemy, GuideContext.Quest);
        guide.AddStrId("Berries", GuideElementId.Food, GuideContext.Quest);
        guide.AddId(GuideElementId.Drink, GuideContext.Player);
        changes = 0;

        // Both ids go in one event and the targets are left alone. Drink stays in the mask because
        // Player holds it.
        Assert.True(guide.RemoveId(GuideElementId.AllMask, GuideContext.Quest));
        Assert.Equal(1, changes);
        Assert.Equal(GuideElementId.Drink, guide.ActiveMask);

        // Deer, Boar and Berries are three targets, so the count goes from 1 to 4. Berries are
        // cleared too, although Quest never switched Food on.
        Assert.True(guide.RemoveAllStrIds(GuideContext.Quest));
        Assert.Equal(4, changes);
        Assert.Empty(Merged(GuideElementId.Enemy));
        Assert.Empty(Merged(GuideElementId.Food));
        Assert.False(guide.RemoveAllStrIds(GuideContext.Quest));
    }

    [Fact]
    public void OneFingerAlsoRefreshesTheFingerMask()
    {
        // The combined mask has a target set of its own, which must be recomputed when a single
        // finger changes: Left, then nothing while JoystickFinger is on, then Left again.
        guide.AddId(GuideElementId.FingerMask, GuideContext.Other);
        guide.AddStrId("Left", GuideElementId.FingerMask, GuideContext.Other);
        Assert.Equal(new[] { "Left" }, Merged(GuideElementId.FingerMask));

        // A single finger on without targets opens every mark that holds it.
        guide.AddId(GuideElementId.JoystickFinger, GuideContext.Quest);
        Assert.Empty(Merged(GuideElementId.FingerMask));

        guide.RemoveId(GuideElementId.JoystickFinger, GuideContext.Quest);
        Assert.Equal(new[] { "Left" }, Merged(GuideElementId.FingerMask));
    }

    [Fact]
    public void ListenersSeeTheStateAfterTheChange()
    {
        GuideElementId seen = GuideElementId.None;
        // Reads the mask during the event, so Dig is seen only if the state is updated before the
        // event is raised.
        GuideSystem.ActiveIdsChanged += (sender, _) => seen = ((GuideSystem)sender!).ActiveMask;

        guide.AddId(GuideElementId.Dig, GuideContext.Flock);

        Assert.Equal(GuideElementId.Dig, seen);
    }
}
