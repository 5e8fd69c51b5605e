/*
 * Plays the guide's rules in the booted main scene and reads the outcome from GuideSystem, where
 * the active mask tells which marks are on and the target sets tell which foods, allies or
 * creatures they are limited to. The constructor goes through the menu into the main scene and
 * lets five steps pass, so that the tests can reach the managers through their Instance
 * properties. A test then changes the state of the game, steps the host where needed, and compares
 * the marks, in two cases with the rings on the map's icons as well.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Guide;

/// <summary>The real main scene's guide: the gift quest's marks as the wolf carries and gives food, the cub's wish, and the rings on the map's icons.</summary>
public sealed class GuideRulesInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GuideRulesInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);

        // Level-ups would open the talent window and stop time.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
    }

    public void Dispose() => host.Dispose();

    private static GuideSystem Guide => GuideSystem.Instance!;

    /// <summary>
    /// Comparing with the id itself asks for all of its bits: Ally | GiveGift is on only when both
    /// are, where a test for non-zero would accept either.
    /// </summary>
    private static bool IsOn(GuideElementId id) => (Guide.ActiveMask & id) == id;

    /// <summary>
    /// An id without an entry gives an empty array. The ordinal sort makes the result independent
    /// of the set's order, so it can be compared with another sorted array.
    /// </summary>
    private static string[] Targets(GuideElementId id)
        => Guide.ActiveIdToStrIds.TryGetValue(id, out HashSet<string>? targets) ? targets.Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>
    /// Inactive children are searched too, so a ring whose object is switched off is still found.
    /// </summary>
    private static RingGuide RingOf(GameObject icon) => icon.GetComponentInChildren<RingGuide>(true)!;

    /// <summary>
    /// Puts the scene's only gift quest in place of whatever quest is running. The wolf's level is
    /// raised to the quest's minimum when it is below it and is never lowered.
    /// </summary>
    private static GiftQuest StartGiftQuest()
    {
        QuestSpawner quests = QuestSpawner.Instance!;
        if (quests.HasActiveQuest)
        {
            quests.SkipQuest(false);
        }

        GiftQuest gift = Assert.Single(QuestManager.Instance!.GetComponentsInChildren<GiftQuest>());
        PlayerManager.Instance!.level = Math.Max(PlayerManager.Instance.level, gift.MinLevel());
        quests.StartNewQuest(gift);
        Assert.Same(gift, quests.ActiveQuest);
        return gift;
    }

    [Fact]
    public void AGiftQuestRingsTheWantedFoodsThenTheAllyThatWantsWhatTheWolfCarriesAndNothingOnceTheGiftFlies()
    {
        StartGiftQuest();
        AllyDemandGenerator demands = AllyDemandGenerator.Instance!;
        // Several allies may want the same food, so the names are made distinct and sorted the
        // same way as in Targets.
        string[] wanted = demands.AllyToDemand.Values.Select(kind => kind.ToString()).Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(wanted);
        Assert.True(IsOn(GuideElementId.Food));
        Assert.Equal(wanted, Targets(GuideElementId.Food));
        Assert.False(IsOn(GuideElementId.Ally));

        // Food an ally asks for in the wolf's mouth: that ally and the gift button instead.
        Assert.True(HungryAllyShowcase.Stage(HungryAllyShowcase.Ask));
        Player wolf = PlayerSpawner.Player!;
        ItemTypeId carried = wolf.Picker!.PickedItem!.Id;
        Assert.True(IsOn(GuideElementId.Ally | GuideElementId.GiveGift));
        Assert.Equal([carried.ToString()], Targets(GuideElementId.Ally));
        Assert.False(IsOn(GuideElementId.Food));

        // On the map the ring marks the allies that want it, and only them.
        MapWindow map = MapWindow.Instance!;
        map.Open();
        host.Step();
        List<AllyMapIcon> allies = map.Icons.Select(i => i.Icon.GetComponentInChildren<AllyMapIcon>(true)).OfType<AllyMapIcon>().ToList();
        Assert.Contains(allies, icon => icon.GuideStrIds.Contains(carried.ToString()));
        // The ring must agree with the icon both ways, on where the carried food is listed and off
        // where it is not. The assert before this one makes sure that at least one icon is of the
        // first sort.
        Assert.All(allies, icon => Assert.Equal(icon.GuideStrIds.Contains(carried.ToString()), RingOf(icon.GameObject).IsActive));
        map.Back();

        PlayerGiftGiver giver = wolf.GiftGiver!;
        Assert.True(host.StepUntil(() => giver.CanGiveGift, 5f), "the wolf should stand by the ally");
        giver.GiveGift();

        Assert.True(giver.IsTransferingGift);
        // Only these three ids are compared, so other marks may be on at this moment.
        Assert.Equal(GuideElementId.None, Guide.ActiveMask & (GuideElementId.Ally | GuideElementId.Food | GuideElementId.Pick));
    }

    [Fact]
    public void ACubsWishForFoodRingsThatFoodAndTheFeedButtonOnceTheWolfStandsBySuchFood()
    {
        FamilyManager family = FamilyManager.Instance!;
        Assert.True(family.MakeChild(false));
        FamilyManager.FamilyMemberData cub = family.GrowingChild!;
        // The wish is the food's enum name as text, which is also the form the target sets hold.
        // Since the test writes the data directly, it has to announce the change itself.
        cub.CurDemand = nameof(ItemTypeId.Mushroom);
        FamilyMemberDemandsController.RaiseDemandChanged(cub);
        host.Step();

        Assert.True(IsOn(GuideElementId.Food));
        Assert.Contains(nameof(ItemTypeId.Mushroom), Targets(GuideElementId.Food));
        Assert.False(IsOn(GuideElementId.FeedChild));

        // A mushroom before the wolf's muzzle: the feed-the-cub button too.
        Player wolf = PlayerSpawner.Player!;
        // The wolf's rotation applied to the Z axis gives the direction it faces, so the mushroom
        // lands 0.8 units in front of it.
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, wolf.Movement!.Rotation);
        Assert.NotNull(FoodSpawner.Instance!.SpawnAtPosition(ItemTypeId.Mushroom, wolf.Transform.Position + (ahead * 0.8f), Quaternion.Identity));
        Assert.True(host.StepUntil(() => wolf.ItemFinder!.NearestItemId == ItemTypeId.Mushroom, 3f), $"the mushroom should be nearest, not {wolf.ItemFinder!.NearestItemId}");
        Assert.True(IsOn(GuideElementId.FeedChild));

        // The wish met or gone: its marks go.
        cub.CurDemand = string.Empty;
        FamilyMemberDemandsController.RaiseDemandChanged(cub);
        host.Step();
        Assert.False(IsOn(GuideElementId.FeedChild));
        // Only the mushroom has to leave the set. The Food mark may stay on with other targets.
        Assert.DoesNotContain(nameof(ItemTypeId.Mushroom), Targets(GuideElementId.Food));
    }

    [Fact]
    public void TheRingOnTheMapMarksTheIconsOfTheCreatureKindTheGuidePointsAt()
    {
        EnemySpawner enemies = EnemySpawner.Instance!;
        MapWindow map = MapWindow.Instance!;
        map.Open();
        host.Step();
        List<EnemyMapIcon> icons = map.Icons.Select(i => i.Icon.GetComponentInChildren<EnemyMapIcon>(true)).OfType<EnemyMapIcon>().ToList();
        Assert.NotEmpty(icons);
        Assert.All(icons, icon => Assert.False(RingOf(icon.GameObject).IsActive));
        // The kind is taken from an icon that is present, as the last of its guide strings, so the
        // test does not depend on which creatures the scene has placed.
        string archetype = icons[0].GuideStrIds[^1];
        map.Back();

        // As a defeat quest with a chosen kind, or the boss once it can be fought, switches it.
        Guide.AddId(GuideElementId.EnemyOnMap, GuideContext.Quest);
        Guide.AddStrId(archetype, GuideElementId.EnemyOnMap, GuideContext.Quest);
        map.Open();
        host.Step();
        // Collected again after the map is reopened, so the asserts do not rest on icons from the
        // first opening.
        icons = map.Icons.Select(i => i.Icon.GetComponentInChildren<EnemyMapIcon>(true)).OfType<EnemyMapIcon>().ToList();
        Assert.All(icons, icon => Assert.Equal(icon.GuideStrIds.Contains(archetype), RingOf(icon.GameObject).IsActive));
        Assert.Contains(icons, icon => RingOf(icon.GameObject).IsActive);
        Assert.NotNull(enemies.Population);
    }
}
