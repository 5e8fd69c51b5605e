/*
 * Exercises achievements from progress and unlocking to reporting, loading and display. Most tests
 * call the build helper, which sets up the managers and achievements with waking held back and
 * then initialises them. They then change progress directly or through game events. Reports go to
 * a file in the test's own folder, which serves both as the platform's earlier state and as the
 * place to read back what was sent. Unlocks are collected by name from a static event.
 */
using System.Text.Json;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Achievements;

public sealed class AchievementsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-achievements-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameObject root;
    private readonly List<string> unlocked = new();
    private AchievementManager manager = null!;
    private SocialPlatformManager social = null!;
    private ResourceManager resources = null!;

    public AchievementsTests()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(folder);
        root = new GameObject("Managers");
        root.AddComponent<Managers>();
        AchievementManager.AchievementUnlocked += (_, e) => unlocked.Add(e.achievement.Name);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ProgressNeverFallsStopsAtTheTargetAndUnlocksOnce()
    {
        TestAchievement achievement = Build<TestAchievement>("A", "a", 10f);

        achievement.CurProgress = 4f;
        // A lower value is ignored. Then 25 is cut to the target 10 and unlocks, and 30 changes
        // nothing and unlocks nothing more.
        achievement.CurProgress = 2f;
        Assert.Equal(4f, achievement.CurProgress);
        achievement.CurProgress = 25f;
        achievement.CurProgress = 30f;

        Assert.Equal(10f, achievement.CurProgress);
        Assert.Equal(new[] { "A" }, unlocked);
    }

    [Fact]
    public void OnlyWholePercentStepsAndTheTargetAreReportedWhileSignedIn()
    {
        TestAchievement achievement = Build<TestAchievement>("A", "a", 200f);
        SignIn();

        // With a target of 200, 1 is half a percent and is not worth a report, while 2 makes the
        // first whole percent.
        achievement.CurProgress = 1f;
        achievement.CurProgress = 2f;
        Assert.Equal(1d, Reported()["a"]);
        // 2.5 and 3 are 1.25 and 1.5 percent, still within the percent already reported.
        achievement.CurProgress = 2.5f;
        achievement.CurProgress = 3f;
        Assert.Equal(1d, Reported()["a"]);
        achievement.CurProgress = 200f;
        Assert.Equal(100d, Reported()["a"]);
    }

    [Fact]
    public void ThePlatformsHigherShareIsTakenOverWithoutAnUnlockAndTheDevicesReportedAfterSignIn()
    {
        // The file holds percentages: 60 % of 10 is 6, above the device's 2, so the platform wins
        // for a. For b, 10 % is 1, below the device's 5, so 50 is reported. The third id belongs
        // to no achievement and must do no harm.
        File.WriteAllText(Path.Combine(folder, "achievements.json"), "{\"a\": 60, \"b\": 10, \"gone\": 50}");
        TestAchievement a = Build<TestAchievement>("A", "a", 10f, () => AddOther("B", "b", 10f));
        TestAchievement b = manager.IdToAchievement["b"] as TestAchievement ?? throw new InvalidOperationException();
        a.CurProgress = 2f;
        b.CurProgress = 5f;

        SignIn();

        Assert.Equal(6f, a.CurProgress);
        Assert.Equal(6f, manager.RecordedProgress(a));
        Assert.Empty(unlocked);
        Assert.Equal(50d, Reported()["b"]);
    }

    [Fact]
    public void ALoadWithLowerSavedProgressLowersTheAchievementAndTheRecord()
    {
        TestAchievement achievement = Build<TestAchievement>("A", "a", 10f);
        achievement.CurProgress = 8f;
        // A loaded game replaces the progress, so here it may fall from 8 to 3, unlike an ordinary
        // change. The id without an achievement is passed over.
        manager.achievementIdToCurProgress = new Dictionary<string, float> { ["a"] = 3f, ["gone"] = 9f };

        manager.ApplyLoadedState();

        Assert.Equal(3f, achievement.CurProgress);
        Assert.Equal(3f, manager.RecordedProgress(achievement));
    }

    [Fact]
    public void AnAchievementWithoutAPositiveTargetIsLeftOut()
    {
        Build<TestAchievement>("A", "a", 0f);

        Assert.DoesNotContain(manager.Achievements, a => a.Id == "a");
        Assert.Contains(host.Messages, m => m.Contains("A (a) is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void HeldKeysCountTheMostEverHeldAndCollectingHonoursTheOriginMask()
    {
        AccumulateResourceAchievement held = Build<AccumulateResourceAchievement>("Held", "held", 10f);
        CollectResourceAchievement fromChests = new GameObject("Chests", manager.Transform).AddComponent<CollectResourceAchievement>();
        fromChests.androidId = "chests";
        fromChests.targetProgress = 10f;
        fromChests.resourceOrigin = ResourceOrigin.Chest;
        // The second achievement was added after the helper had finished, so it needs a frame of
        // its own to start before resources change.
        host.Step();

        // The keys held go 3, 1, 2, so the most ever held stays 3. The key from the forest does
        // not match the chest origin, so the collected count stays 3 as well.
        resources.AddResource(ResourceType.Key, 3, ResourceOrigin.Chest);
        resources.SpendResource(ResourceType.Key, 2);
        resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Forest);

        Assert.Equal(3f, held.CurProgress);
        Assert.Equal(3f, fromChests.CurProgress);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void EveryAchievementOfTheGameShowsATranslatedNameAndDescription(string language)
    {
        TermTables.LoadInto();
        // The language is global, so it is put back at the end even when a check fails.
        string previous = LocalizationManager.CurrentLanguage;
        LocalizationManager.CurrentLanguage = language;
        try
        {
            manager = root.AddComponent<AchievementManager>();
            Game.Content.AchievementCatalogue.Populate(manager);
            foreach (Achievement achievement in manager.GetComponentsInChildren<Achievement>(true))
            {
                Assert.True(LocalizationManager.HasTerm("AchievementNames/" + achievement.Name), achievement.Name);
                Assert.True(LocalizationManager.HasTerm("AchievementDescriptions/" + achievement.Name), achievement.Name);
                // One Cyrillic letter is enough for Russian, and English may have none. This
                // catches a text that exists but shows in the wrong language.
                bool isCyrillic = achievement.DisplayName.Any(c => c is >= '\u0400' and <= '\u04FF');
                Assert.Equal(language == "Russian", isCyrillic);
                Assert.Equal(language == "Russian", achievement.DisplayDescription.Any(c => c is >= '\u0400' and <= '\u04FF'));
            }
        }
        finally
        {
            LocalizationManager.CurrentLanguage = previous;
        }
    }

    [Fact]
    public void TheTableBuildsItsRowsOnceAndShowsWholeProgressInTheColourOfItsState()
    {
        TestAchievement partly = Build<TestAchievement>("Partly", "p", 10f, () => AddOther("Done", "d", 10f));
        var done = (TestAchievement)manager.IdToAchievement["d"];
        // 7.9 must show as 7, so the table cuts the fraction off and does not round up to progress
        // not yet made.
        partly.CurProgress = 7.9f;
        done.CurProgress = 10f;

        var tableObject = new GameObject("Table");
        // The object stays inactive until the template and colours are set, because the table
        // builds its rows when it is switched on.
        tableObject.SetActive(false);
        AchievementsTable table = tableObject.AddComponent<AchievementsTable>();
        table.contentTransform = tableObject.Transform;
        table.simpleFontMaterial = Color.White;
        table.positiveFontMaterial = Color.Red;
        table.rowTemplate = new Prefab("Row", row =>
        {
            AchievementRow component = row.AddComponent<AchievementRow>();
            component.countText = row.AddComponent<Text>();
        });

        // Switching on twice would give four rows if they were built each time, but there must be
        // two.
        tableObject.SetActive(true);
        tableObject.SetActive(false);
        tableObject.SetActive(true);

        Assert.Equal(2, table.Rows.Count);
        Assert.Equal("7/10", table.Rows[0].countText!.Content);
        Assert.Equal(Color.White, table.Rows[0].countText!.Color);
        Assert.Equal("10/10", table.Rows[1].countText!.Content);
        Assert.Equal(Color.Red, table.Rows[1].countText!.Color);
    }

    [Fact]
    public void AChestLootedTwiceCountsOnceAndOnlyDugOutHeapsCount()
    {
        OpenChestAchievement chests = Build<OpenChestAchievement>("Chests", "chests", 10f);
        DigHeapAchievement heaps = new GameObject("Heaps", manager.Transform).AddComponent<DigHeapAchievement>();
        heaps.androidId = "heaps";
        heaps.targetProgress = 10f;
        host.Step();
        Looter looter = new GameObject("Wolf").AddComponent<Looter>();

        // The argument says how often the chest has been looted, so only the call with 1 counts.
        // For heaps only the call with true does.
        looter.Loot(1);
        looter.Loot(2);
        looter.Dig(false);
        looter.Dig(true);

        Assert.Equal(1f, chests.CurProgress);
        Assert.Equal(1f, heaps.CurProgress);
    }

    /// <summary>
    /// Builds the managers and one achievement under the shared root. Waking is held back because a
    /// component would otherwise start as soon as it is added, before its id and target are set.
    /// The optional action runs in that same span, so its achievements are present when the manager
    /// initialises. Without an action, a test achievement with the id "a" gets a companion "b".
    /// </summary>
    private T Build<T>(string name, string id, float target, Action? more = null) where T : Achievement, new()
    {
        Runtime.SuspendAwake();
        manager = new GameObject("AchievementManager", root.Transform).AddComponent<AchievementManager>();
        resources = new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
        social = new GameObject("SocialPlatformManager", root.Transform).AddComponent<SocialPlatformManager>();
        // No sign-in starts by itself, so a test decides when the platform comes into play.
        social.userWantsAuthenticate = false;
        T achievement = new GameObject(name, manager.Transform).AddComponent<T>();
        achievement.androidId = id;
        achievement.targetProgress = target;
        if (more != null)
        {
            more();
        }
        else if (typeof(T) == typeof(TestAchievement) && id == "a")
        {
            AddOther("B", "b", 10f);
        }

        Runtime.ResumeAwake();
        manager.Init();
        host.Step();
        return achievement;
    }

    /// <summary>
    /// Meant to run inside the build helper, once the manager exists and before waking resumes, so
    /// that the id and target are set in time.
    /// </summary>
    private void AddOther(string name, string id, float target)
    {
        TestAchievement other = new GameObject(name, manager.Transform).AddComponent<TestAchievement>();
        other.androidId = id;
        other.targetProgress = target;
    }

    private void SignIn()
    {
        social.Authenticate();
        // The sign-in is not complete when the call returns, so a few frames pass before it is
        // checked.
        host.Step(3);
        Assert.True(social.IsAuthenticated);
    }

    /// <summary>
    /// Reads the percentages by id from the file, which must exist, so a report has to come first.
    /// </summary>
    private Dictionary<string, double> Reported()
        => JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(Path.Combine(folder, "achievements.json")))!;

    /// <summary>
    /// Opens the inherited chest event to the tests, so that loot can be raised without a real
    /// chest. Digging goes through a probe added to the same object on each call.
    /// </summary>
    public sealed class Looter : PlayerChestController
    {
        public void Loot(int count) => RaiseChestLooted(count);

        public void Dig(bool isDugOut) => GameObject.AddComponent<DiggerProbe>().Raise(isDugOut);
    }

    public sealed class DiggerProbe : PlayerDigger
    {
        public void Raise(bool isDugOut) => RaiseDug(isDugOut);
    }

    /// <summary>
    /// Both hooks are empty, so this achievement listens to nothing and its progress moves only
    /// through the test, a load or the platform.
    /// </summary>
    public sealed class TestAchievement : Achievement
    {
        protected override void OnInitializeAchievement()
        {
        }

        protected override void OnDestroyAchievement()
        {
        }
    }
}
