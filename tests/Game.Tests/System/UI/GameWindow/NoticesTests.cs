/*
 * Feeds gains of resources, experience and spell levels through the managers and checks what the
 * notices column, the holdings counters and the pickup grid make of them. The constructor builds
 * the interface on a bare canvas, without the real scene, and initialises it so that it hears the
 * managers' events. Most tests then add something, let the host run for a chosen time and read the
 * newest entry of the spawner's list. Many checks come straight after a gain with no frame in
 * between, which pins down what must happen at once.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The game window's notices column, holdings counters and pickup grid, fed by the real managers' events.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ResourceManager resources;
    private readonly PlayerManager players;
    private readonly NoticeSpawner spawner;
    private readonly GameObject window;

    public NoticesTests()
    {
        // The measurer, terms and interface tables come before the build, which can then use them
        // for its texts and icons. The singleton is set before the elements are initialised, so
        // they can reach the spawner.
        Text.Measurer = HeadlessTextMeasurer.Instance;
        TermTables.LoadInto();
        GameRandom.Seed(9);
        InterfaceTables.Populate(CombatRig.Manager<UIManager>());
        resources = CombatRig.Manager<ResourceManager>();
        players = CombatRig.Manager<PlayerManager>();
        window = new GameObject("Window");
        window.AddComponent<RectTransform>();
        window.AddComponent<Canvas>();
        spawner = NoticesBuilder.Build(window.Transform);
        spawner.InitializeSingleton();
        foreach (IInitializableUI element in window.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Spawned runs from oldest to newest, so the last entry is the latest. Fails the test if that
    /// notice is not exactly a NumberNotice.
    /// </summary>
    private NumberNotice Newest => Assert.IsType<NumberNotice>(spawner.Spawned[^1]);

    /// <summary>
    /// Reads the count as displayed. A notice of another type gives an empty string, so comparing
    /// it with an expected count fails.
    /// </summary>
    private static string CountOf(Notice notice) => notice switch
    {
        NumberNotice number => number.countText!.Content,
        SimpleNotice simple => simple.countText!.Content,
        _ => string.Empty,
    };

    [Fact]
    public void OneGemShowsAtOnceAndSevenRunUpFromOneOverAboutAThirdOfASecond()
    {
        resources.AddResource(ResourceType.Gem, 1, ResourceOrigin.Forest);
        Assert.Equal("+1", CountOf(Newest));

        // The key comes in between so that the seven gems cannot merge into the first gem notice,
        // which has the same reason.
        resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Forest);
        resources.AddResource(ResourceType.Gem, 7, ResourceOrigin.Forest);
        NumberNotice seven = Newest;
        Assert.Equal("+1", CountOf(seven));
        host.StepSeconds(0.2f);
        // After 0.2 s the count must be under way, neither at its start nor finished; by 0.36 s it
        // has reached 7.
        Assert.InRange(seven.CurCount, 2, 6);
        host.StepSeconds(0.16f);
        Assert.Equal(7, seven.CurCount);
        Assert.Equal("+7", CountOf(seven));
    }

    [Fact]
    public void GemsOfOneReasonMergeIntoTheNewestNoticeAndStayThreeSecondsAfterTheLast()
    {
        // Gains at 0, 2 and 4 seconds add up to 15 in one notice. Each gain restarts the three
        // seconds: the notice is still live at 6.9 s and gone at 7.1 s, though the first gain
        // alone would have ended at 3 s.
        resources.AddResource(ResourceType.Gem, 5, ResourceOrigin.Chest);
        host.StepSeconds(2f);
        resources.AddResource(ResourceType.Gem, 5, ResourceOrigin.Chest);
        host.StepSeconds(2f);
        resources.AddResource(ResourceType.Gem, 5, ResourceOrigin.Chest);
        NumberNotice merged = Assert.IsType<NumberNotice>(Assert.Single(spawner.Spawned));
        Assert.Equal(15, merged.TargetCount);
        Assert.True(merged.chestReasonPanel!.ActiveSelf);
        host.StepSeconds(2.9f);
        Assert.True(merged.IsLive);
        host.StepSeconds(0.2f);
        Assert.False(merged.IsLive);

        // Another reason, or another notice in between, makes a new one.
        resources.AddResource(ResourceType.Gem, 2, ResourceOrigin.Quest);
        resources.AddResource(ResourceType.Gem, 2, ResourceOrigin.Chest);
        players.AddExperience(10f, false, PlayerManager.ExperienceOrigin.Other);
        resources.AddResource(ResourceType.Gem, 2, ResourceOrigin.Chest);
        // The four are the quest gems, the chest gems, the experience and the chest gems again.
        // The last do not join the earlier chest notice because the experience is now the newest.
        Assert.Equal(4, spawner.Spawned.Count);

        // A heap's or a cheat's gems show no reason.
        resources.AddResource(ResourceType.Gem, 1, ResourceOrigin.Heap);
        NumberNotice plain = Newest;
        Assert.False(plain.chestReasonPanel!.ActiveSelf || plain.questReasonPanel!.ActiveSelf || plain.gratitudeReasonPanel!.ActiveSelf);
    }

    [Fact]
    public void TheSixthNoticeSendsTheOldestBackToItsPoolAtOnce()
    {
        for (int i = 0; i < 5; i++)
        {
            // Keys with the same reason do not merge as gems do, so five gains fill the column
            // with five notices.
            resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Forest);
        }

        Notice oldest = spawner.Spawned[0];
        resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Forest);

        // Checked without a frame in between: the oldest leaves the list and is switched off in
        // the same call that adds the sixth.
        Assert.Equal(5, spawner.Spawned.Count);
        Assert.DoesNotContain(oldest, spawner.Spawned);
        Assert.False(oldest.GameObject.ActiveSelf);
        // The newest notice must also be the last child, so that the order on the canvas agrees
        // with the list.
        Assert.Same(spawner.Spawned[^1].Transform, spawner.Transform.GetChild(spawner.Transform.ChildCount - 1));
    }

    [Fact]
    public void OnlyAMetDemandShowsACubsExperienceAndNotItsSlowGrowth()
    {
        FamilyManager family = CombatRig.Manager<FamilyManager>();
        FamilyCatalogue.Populate(family);
        var cub = new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage };
        family.familySaveData.Add(cub);

        // Growth given directly to the cub raises no notice; only the demand event below does.
        family.AddExperience(0.8f, cub);
        Assert.Empty(spawner.Spawned);

        DemandExperienceSource.Raise(150f);
        SimpleNotice notice = Assert.IsType<SimpleNotice>(Assert.Single(spawner.Spawned));
        Assert.Equal("+150", CountOf(notice));
    }

    [Fact]
    public void ExperienceWithARestedBonusShowsTheSumWithTheBoostIconAndGradient()
    {
        // The bonus of 20 percent turns 100 into 120, with plenty of rested reserve to pay for it.
        // The later 30 are added with the bonus flag off, so they stay 30 and lose the icon and
        // gradient.
        players.experienceBonusPerc = new ModChar(20f);
        players.curCheerful = 1000f;
        players.AddExperience(100f, true, PlayerManager.ExperienceOrigin.Quest);

        NumberNotice notice = Newest;
        Assert.Equal("+120", CountOf(notice));
        Assert.True(notice.cheerfulBoostIcon!.ActiveSelf);
        Assert.True(notice.countText!.HasGradient);
        Assert.True(notice.questReasonPanel!.ActiveSelf);

        players.AddExperience(30f, false, PlayerManager.ExperienceOrigin.Other);
        Assert.Equal("+30", CountOf(Newest));
        Assert.False(Newest.cheerfulBoostIcon!.ActiveSelf);
        Assert.False(Newest.countText!.HasGradient);
    }

    /// <summary>
    /// LevelUp takes the level to reach, not the number of levels. From 0 to 2 is two levels and
    /// gives "++", from 1 to 2 gives "+". From 5 to 5 gains nothing: the count text still holds
    /// "+", but its panel is hidden and the maximum panel shows instead.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "++", false)]
    [InlineData(1, 2, "+", false)]
    [InlineData(5, 5, "+", true)]
    public void ASpellGainShowsOnePlusPerLevelAndAScrollOnAFullSpellSaysSo(int from, int to, string count, bool isAtMaximum)
    {
        var data = new GameObject(SpellCatalogue.Fireball).AddComponent<SpellData>();
        var spell = new NoticeSpell();
        spell.Initialize(data);
        // A start level of 0 needs no call, as a fresh spell is already there.
        if (from > 0)
        {
            spell.LevelUp(from, ResourceOrigin.Other);
        }

        spell.LevelUp(to, ResourceOrigin.Chest);

        var notice = Assert.IsType<SimpleNotice>(spawner.Spawned[^1]);
        Assert.Equal("Fireball", notice.text!.Content);
        Assert.Same(InterfaceIcons.Fireball, notice.icon!.Sprite);
        Assert.Equal(count, CountOf(notice));
        Assert.Equal(isAtMaximum, notice.additionalPanel!.ActiveSelf);
        Assert.Equal(!isAtMaximum, notice.countTextPanel!.ActiveSelf);
        Assert.True(notice.chestReasonPanel!.ActiveSelf);
    }

    [Fact]
    public void TheHoldingsCountersShowOnAChangeAndHideTogetherOnceBothHadTheirTime()
    {
        // The argument true finds the counters although they start inactive.
        GemNotice gems = window.GetComponentInChildren<GemNotice>(true)!;
        KeyNotice keys = window.GetComponentInChildren<KeyNotice>(true)!;
        Assert.False(gems.GameObject.ActiveSelf);

        // A scroll changes the holdings: the gem counter shows, the key counter does not.
        resources.AddResource(ResourceType.Scroll, 1, ResourceOrigin.Forest);
        Assert.True(gems.GameObject.ActiveSelf);
        Assert.False(keys.GameObject.ActiveSelf);

        host.StepSeconds(1.5f);
        resources.AddResource(ResourceType.Key, 2, ResourceOrigin.Forest);
        Assert.Equal("2", keys.countText!.Content);
        // At 2.5 s the gem counter is still up because the key counter, raised at 1.5 s, has not
        // had its time. At 3.6 s both have, and they hide together.
        host.StepSeconds(1f);
        Assert.True(gems.GameObject.ActiveSelf);
        host.StepSeconds(1.1f);
        Assert.False(gems.GameObject.ActiveSelf);
        Assert.False(keys.GameObject.ActiveSelf);
    }

    [Fact]
    public void QuickScrollPickupsAddUpInTheCentreCellAndAFullGridQueues()
    {
        ResourcePickPanelSpawner picks = ResourcePickPanelSpawner.Instance!;
        // A cell's level is its distance from the centre column 2, so column 1 has level 1 and
        // column 4 has level 2. Lower levels are filled first.
        Assert.Equal(0, picks.LevelOf(2, 0));
        Assert.Equal(1, picks.LevelOf(1, 0));
        Assert.Equal(2, picks.LevelOf(4, 0));

        for (int i = 0; i < 3; i++)
        {
            picks.Spawn(ResourceType.Scroll, 1);
            host.StepSeconds(0.1f);
        }

        ResourcePickPanel scrolls = Assert.Single(picks.Spawned);
        Assert.Equal("+3", scrolls.AmountText!.Content);
        Assert.Equal(picks.CellToLocalPosition(2, 0).X, scrolls.AnchoredPosition.X, 2);

        picks.Spawn(ResourceType.Key, 1);
        float keyX = picks.Spawned[1].AnchoredPosition.X;
        // Both neighbours of the centre have level 1, so either is a valid place for the second
        // kind.
        Assert.Contains(keyX, new[] { picks.CellToLocalPosition(1, 0).X, picks.CellToLocalPosition(3, 0).X });

        // Two more of each kind a little later fill the row: only the still-gathering kinds have room.
        picks.Spawn(ResourceType.Gem, 1);
        // Long enough to end the gathering of the first panels, so the next scroll and key open
        // new ones. Two scrolls, two keys and one gem then take all five cells.
        host.StepSeconds(0.32f);
        picks.Spawn(ResourceType.Scroll, 1);
        picks.Spawn(ResourceType.Key, 1);
        Assert.Equal(5, picks.Spawned.Count);
        // The gem panel no longer gathers and no cell is free, so a gem has to wait. The second
        // scroll panel has just opened and can still take more.
        Assert.False(picks.HasSpaceToSpawn(ResourceType.Gem));
        Assert.True(picks.HasSpaceToSpawn(ResourceType.Scroll));
    }

    /// <summary>
    /// The smallest spell that can gain levels: no talent levels, never in combat and no appear
    /// effect, so only the notice is left to observe.
    /// </summary>
    private sealed class NoticeSpell : Spell
    {
        public override int SpellTalentLevel => 0;

        public override bool IsInCombat => false;

        protected override void PlayAppearEffect(AppearSituation appearSituation)
        {
        }
    }

    /// <summary>
    /// Deriving from the controller gives access to its method that raises the demand event, so a
    /// test can raise it without playing out a cub's demand.
    /// </summary>
    private sealed class DemandExperienceSource : FamilyMemberExperienceController
    {
        public static void Raise(float experience) => RaiseGotExperienceFromDemand(new object(), experience);
    }
}
