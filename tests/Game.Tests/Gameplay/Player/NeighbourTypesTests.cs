/*
 * Pins the numeric values of two flag enums and checks how resources are counted and how children
 * grow in the family. The manager tests add a bare component to a new GameObject, call it directly
 * and read the result back without stepping the host. Where they listen to static events they
 * unsubscribe in a finally block, since such a handler would otherwise outlive its test and hear
 * later ones. NewFamily supplies the schemes and conditions the child tests rely on.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public class NeighbourTypesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The masks nest: 12 is 4 + 8, 28 adds 16, 60 adds 32, and 255 is the lowest eight bits.
    /// Moving or renumbering a flag breaks these sums.
    /// </summary>
    [Theory]
    [InlineData(ItemTypeId.PlantsMask, 12)]
    [InlineData(ItemTypeId.AllHealthyFoodMask, 28)]
    [InlineData(ItemTypeId.AllSpawnableFoodMask, 60)]
    [InlineData(ItemTypeId.AllMask, 255)]
    public void FoodMasksKeepTheirDeclaredValues(ItemTypeId mask, int expected) => Assert.Equal(expected, (int)mask);

    /// <summary>
    /// 1032192 covers bits 14 to 19 and 132120576 bits 21 to 26, whose highest, 67108864, is the
    /// achievements button. 2147483647 is int.MaxValue, all bits but the sign.
    /// </summary>
    [Theory]
    [InlineData(GuideElementId.FingerMask, 1032192)]
    [InlineData(GuideElementId.NonGameButtonMask, 132120576)]
    [InlineData(GuideElementId.AllMask, 2147483647)]
    [InlineData(GuideElementId.AchievementsButton, 67108864)]
    public void GuideMasksHaveTheirSavedValues(GuideElementId mask, int expected) => Assert.Equal(expected, (int)mask);

    [Fact]
    public void AddedResourceReachesTheWalletAndTheTotalAndIsAnnounced()
    {
        ResourceManager resources = new GameObject("Resources").AddComponent<ResourceManager>();
        var added = new List<ResourceManager.ResourceAddedArgs>();
        EventHandler<ResourceManager.ResourceAddedArgs> handler = (_, args) => added.Add(args);
        ResourceManager.ResourceAdded += handler;
        try
        {
            resources.AddResource(ResourceType.Gem, 3, ResourceOrigin.Cheat);
            resources.AddResource(ResourceType.Gem, 2, ResourceOrigin.Heap);
        }
        finally
        {
            ResourceManager.ResourceAdded -= handler;
        }

        Assert.Equal(5, resources.GetResourceCount(ResourceType.Gem));
        Assert.Equal(5, resources.AcquiredResourcesTotally[ResourceType.Gem]);
        // One event per call, in call order, each with the origin it was given; the amounts are
        // not merged.
        Assert.Equal(new[] { ResourceOrigin.Cheat, ResourceOrigin.Heap }, added.ConvertAll(a => a.origin));
        Assert.Null(added[0].resource);
    }

    [Fact]
    public void ChildGrowsThroughTwoStagesOfExperience()
    {
        FamilyManager family = NewFamily();
        var stages = new List<FamilyMemberScheme.Id>();
        var raised = 0;
        FamilyManager.FamilyMemberEventHandler onStage = data => stages.Add(data.schemeId);
        EventHandler<FamilyManager.ChildRaisedEventArgs> onRaised = (_, _) => raised++;
        FamilyManager.StageChanged += onStage;
        FamilyManager.ChildRaised += onRaised;
        try
        {
            family.MakeChild(false);
            // The reference is kept because the family stops reporting a growing child once the
            // last stage is reached, while the asserts still need this object.
            FamilyManager.FamilyMemberData child = family.GrowingChild!;
            // The first stage takes 1000 of the 1500, and the remaining 500 carry over.
            family.AddExperience(1500f, child);
            Assert.Equal(FamilyMemberScheme.Id.ChildMidStage, child.schemeId);
            Assert.Equal(500f, child.experience);

            // 500 + 600 = 1100 passes the second 1000. This is the final stage, so the surplus 100
            // is dropped and experience reads 0.
            family.AddExperience(600f, child);
            Assert.Equal(FamilyMemberScheme.Id.ChildEndStage, child.schemeId);
            Assert.Equal(0f, child.experience);
            Assert.False(family.HasGrowingChild);
        }
        finally
        {
            FamilyManager.StageChanged -= onStage;
            FamilyManager.ChildRaised -= onRaised;
        }

        Assert.Equal(new[] { FamilyMemberScheme.Id.ChildMidStage, FamilyMemberScheme.Id.ChildEndStage }, stages);
        Assert.Equal(1, raised);
        Assert.Equal(2000f, family.ChildTotalStageUpExp);
    }

    [Fact]
    public void NoNewChildWhileOneGrowsAndTheLastIsRecycledAtTheMaximum()
    {
        FamilyManager family = NewFamily();
        family.MakeChild(false);
        family.MakeChild(false);
        Assert.Equal(1, family.CurChildCount);

        // 5000 exceeds the 2000 that both stages need, so a single call finishes the child and
        // clears the way for the next.
        family.AddExperience(5000f, family.GrowingChild!);
        Assert.Equal(5, family.LevelForNewChild);
        family.MakeChild(false);
        Assert.Equal(2, family.CurChildCount);
        family.AddExperience(5000f, family.GrowingChild!);

        // Both conditions are used up, so the count stays at 2 and the last entry starts again as
        // a young child. The required level stays at that of the last condition.
        family.MakeChild(false);
        Assert.Equal(2, family.CurChildCount);
        Assert.Equal(FamilyMemberScheme.Id.ChildStartStage, family.familySaveData[^1].schemeId);
        Assert.Equal(5, family.LevelForNewChild);
    }

    private static FamilyManager NewFamily()
    {
        FamilyManager family = new GameObject("Family").AddComponent<FamilyManager>();
        // Schemes are given for the two stages a child grows out of. The two conditions set the
        // levels for the first and second child, and the tests expect no third.
        family.familyMemberSchemes.Add(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildStartStage });
        family.familyMemberSchemes.Add(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildMidStage });
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 2 });
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 5 });
        return family;
    }
}
