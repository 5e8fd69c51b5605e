/*
 * Checks that the set of saved members stays fixed and survives a round trip. A hand-written table
 * of manager, name and type is compared with what each ISaveable under a freshly built managers
 * root puts into a SavedMemberList, and the same lists are compared with the members carrying the
 * Save attribute. A third test writes one PlayerManager to disk through a SaveFixture and reads it
 * back through another. Adding, renaming or retyping a saved member therefore means changing its
 * ListSavedMembers entry, its attribute and its table row together.
 */
using System.Reflection;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Save;

public class SavedMembersTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host is created before
    /// every test and disposed after it; no test sees another's objects through this field.
    /// </summary>
    private readonly HeadlessHost host = new();

    // Every saved member of the game: manager, member name, value type.
    private static readonly (Type Manager, string Name, Type Type)[] Expected =
    [
        (typeof(AchievementManager), "achievementIdToCurProgress", typeof(Dictionary<string, float>)),
        (typeof(AchievementManager), "acquiredTalentQualities", typeof(HashSet<Quality>)),
        (typeof(AchievementManager), "defeatedEnemySchemeIds", typeof(HashSet<string>)),
        (typeof(AchievementManager), "giftedFoodTypes", typeof(HashSet<ItemTypeId>)),
        (typeof(AchievementManager), "hasGivenGiftToResident", typeof(bool)),
        (typeof(AchievementManager), "hasSavedResidentFromSkirmish", typeof(bool)),
        (typeof(AchievementManager), "joinedAllySchemeIds", typeof(HashSet<string>)),
        (typeof(AdManager), "cheerUpCooldownTimer", typeof(float)),
        (typeof(AllyManager), "SavedCompanions", typeof(List<Tuple<string, float>>)),
        (typeof(AllyManager), "allyIdToJoinCount", typeof(Dictionary<string, int>)),
        (typeof(AllyManager), "playerGiftsCount", typeof(int)),
        (typeof(ChestManager), "blockedSpawnPointsHashSet", typeof(HashSet<int>)),
        (typeof(ChestManager), "blockedSpawnPointsQueue", typeof(Queue<int>)),
        (typeof(ChestManager), "chestOpenNumber", typeof(int)),
        (typeof(ChestManager), "curRewardTypePriorities", typeof(Dictionary<ChestRewardType, float>)),
        (typeof(ChestManager), "receivedRewards", typeof(HashSet<ChestRewardType>)),
        (typeof(DebugManager), "CoinsAcquiredByTime", typeof(Queue<Tuple<int, float>>)),
        (typeof(EnemyManager), "areMinibossesInitialized", typeof(bool)),
        (typeof(EnemyManager), "bossDeathRegistered", typeof(bool)),
        (typeof(EnemyManager), "bossInjureRegistered", typeof(bool)),
        (typeof(EnemyManager), "bossRespawnTime", typeof(DateTime)),
        (typeof(EnemyManager), "curBossNumber", typeof(int)),
        (typeof(EnemyManager), "curMinibossLimit", typeof(int)),
        (typeof(EnemyManager), "minibossSpawnCooldownStartTime", typeof(DateTime)),
        (typeof(FamilyManager), "familySaveData", typeof(List<FamilyManager.FamilyMemberData>)),
        (typeof(FamilyManager), "wasVeryFirstDemandUsed", typeof(bool)),
        (typeof(GuideManager), "cheerUpWasPressed", typeof(bool)),
        (typeof(GuideManager), "idToGlobalActiveTime", typeof(Dictionary<GuideElementId, float>)),
        (typeof(GuideManager), "joystickGuideCurCount", typeof(int)),
        (typeof(GuideManager), "questBlockByMoveCurTime", typeof(float)),
        (typeof(GuideManager), "questBlockByMoveRemoved", typeof(bool)),
        (typeof(GuideManager), "questPanelOpenWithFingerCurCount", typeof(int)),
        (typeof(GuideManager), "shownEffectInfos", typeof(HashSet<string>)),
        (typeof(GuideManager), "shownHints", typeof(HashSet<string>)),
        (typeof(GuideManager), "touchGuideCurCount", typeof(int)),
        (typeof(GuideManager), "wasAchievementsButtonPressed", typeof(bool)),
        (typeof(GuideManager), "wasCompanionEffectWindowOpenedByPlayer", typeof(bool)),
        (typeof(GuideManager), "wasMenuButtonPressed", typeof(bool)),
        (typeof(GuideManager), "wasSpellEffectWindowOpenedByPlayer", typeof(bool)),
        (typeof(GuideManager), "wasTalentsButtonPressed", typeof(bool)),
        (typeof(NPCManager), "squadSizeToKills", typeof(Dictionary<int, int>)),
        (typeof(PlayerManager), "LastSessionEndTime", typeof(DateTime)),
        (typeof(PlayerManager), "curCheerful", typeof(float)),
        (typeof(PlayerManager), "curExperience", typeof(float)),
        (typeof(PlayerManager), "curLevelTime", typeof(float)),
        (typeof(PlayerManager), "curRestTime", typeof(float)),
        (typeof(PlayerManager), "deathsCount", typeof(int)),
        (typeof(PlayerManager), "gender", typeof(Gender)),
        (typeof(PlayerManager), "healthPart", typeof(float)),
        (typeof(PlayerManager), "isCheerfulnessInitialized", typeof(bool)),
        (typeof(PlayerManager), "isGenderChosen", typeof(bool)),
        (typeof(PlayerManager), "isSleeping", typeof(bool)),
        (typeof(PlayerManager), "level", typeof(int)),
        (typeof(PlayerManager), "prevLevelTime", typeof(float)),
        (typeof(PlayerManager), "saturationTimeLeft", typeof(float)),
        (typeof(PlayerManager), "shownEffects", typeof(HashSet<string>)),
        (typeof(PlayerManager), "sleepTimer", typeof(float)),
        (typeof(QuestManager), "attemptedStartQuestNames", typeof(List<string>)),
        (typeof(QuestManager), "categoryNameToUseCount", typeof(Dictionary<string, int>)),
        (typeof(QuestManager), "questNameToExcludeTimer", typeof(Dictionary<string, Tuple<float, float>>)),
        (typeof(QuestManager), "questNameToExtraTimer", typeof(Dictionary<string, Tuple<float, float>>)),
        (typeof(QuestManager), "questNameToTimeoutResetTimer", typeof(Dictionary<string, Tuple<float, float>>)),
        (typeof(ResourceManager), "AcquiredResourcesTotally", typeof(Dictionary<ResourceType, int>)),
        (typeof(ResourceManager), "_accumulatedResources", typeof(Dictionary<ResourceType, int>)),
        (typeof(SaveManager), "lastCloudSave", typeof(float)),
        (typeof(SettingsManager), "antiAliasing", typeof(bool)),
        (typeof(SettingsManager), "curJoystickType", typeof(JoystickType)),
        (typeof(SettingsManager), "curResolutionQuality", typeof(ResolutionSetting.Quality)),
        (typeof(SettingsManager), "curUIScale", typeof(float)),
        (typeof(SettingsManager), "dragSensitivityMult", typeof(float)),
        (typeof(SettingsManager), "fpsLock", typeof(bool)),
        (typeof(SettingsManager), "language", typeof(string)),
        (typeof(SettingsManager), "musicVolume", typeof(float)),
        (typeof(SettingsManager), "sfxVolume", typeof(float)),
        (typeof(SkinManager), "acquiredSkinIds", typeof(HashSet<string>)),
        (typeof(SkinManager), "playerSkinId", typeof(string)),
        (typeof(SocialPlatformManager), "userWantsAuthenticate", typeof(bool)),
        (typeof(SpellManager), "savedSpells", typeof(List<Tuple<string, int, float>>)),
        (typeof(TalentManager), "QualityToSkippedCount", typeof(Dictionary<Quality, int>)),
        (typeof(TalentManager), "_talentNameToLastLevelUpLevel", typeof(Dictionary<string, int>)),
        (typeof(TalentManager), "foresterLastUseTime", typeof(DateTime)),
        (typeof(TalentManager), "lastTalentChooseLevel", typeof(int)),
        (typeof(TalentManager), "talentToLevel", typeof(Dictionary<string, int>)),
    ];

    /// <summary>
    /// Called by xUnit after each test, also after a failed one.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fails in both directions: a table row that no manager lists and a listed member that has no
    /// row both make the two descriptions differ.
    /// </summary>
    [Fact]
    public void ManagersUnderTheRootListExactlyTheSavedMembersAndTheSaveHoldsEveryType()
    {
        GameObject root = BuildManagersRoot();

        var actual = new List<(Type Manager, string Name, Type Type)>();
        // The argument true takes in inactive objects as well, so a manager is checked whether or
        // not its object is active.
        foreach (ISaveable saveable in root.GetComponentsInChildren<ISaveable>(true))
        {
            // A fresh list for each manager keeps its entries apart, so every entry can be put
            // down to the saveable that made it.
            var list = new SavedMemberList();
            saveable.ListSavedMembers(list);
            foreach (SavedMember member in list.Members)
            {
                // The run-time type is recorded, not ISaveable, because the table is keyed by the
                // concrete manager class.
                actual.Add((saveable.GetType(), member.Name, member.ValueType));
            }
        }

        // A declared on/off setting is saved as a bool under its member name; its declaration is its row.
        var expected = Expected.Concat(OnOffSettings.All.Select(s => (typeof(SettingsManager), s.SavedMember, typeof(bool)))).ToList();
        // Both sides are turned into sorted text, so the order in which managers or members are
        // listed does not matter, while a member listed twice still fails as an extra line.
        Assert.Equal(Describe(expected), Describe(actual));

        SaveTypeRegistry registry = GameSaveTypes.Registry;
        // A type that is listed but unknown to the registry is reported with its owner, for
        // example "PlayerManager.level: System.Int32", so a failure names the member whose type
        // has to be registered.
        string[] unregistered = actual
            .Where(row => !registry.TryGet(row.Type, out _))
            .Select(row => row.Manager.Name + "." + row.Name + ": " + row.Type)
            .ToArray();
        Assert.Empty(unregistered);
    }

    /// <summary>
    /// The [Save] mark does nothing by itself, so the two are kept in step here: a marked member that is
    /// not listed would silently not be saved, a listed field that is not marked would read as unsaved.
    /// </summary>
    [Fact]
    public void TheMarkedMembersAreExactlyTheListedOnesThatAreFieldsOrProperties()
    {
        // Instance or Static and Public or NonPublic are needed together, since reflection returns
        // nothing unless both kinds are given. Private fields declared in a base class are still
        // not returned for the derived type.
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var mismatches = new List<string>();
        foreach (ISaveable saveable in BuildManagersRoot().GetComponentsInChildren<ISaveable>(true))
        {
            Type type = saveable.GetType();
            var list = new SavedMemberList();
            saveable.ListSavedMembers(list);
            // A field the naming rules made camelCase keeps its saved name with the leading underscore.
            var listed = list.Members.Select(m => m.Name.TrimStart('_')).ToHashSet(StringComparer.Ordinal);
            // Fields and properties are searched as one set because the attribute may stand on
            // either.
            MemberInfo[] members = [.. type.GetFields(All), .. type.GetProperties(All)];
            // The underscore is trimmed here as it is for the listed names, so
            // "_accumulatedResources" and "accumulatedResources" count as one name whichever side
            // carries the underscore.
            var marked = members.Where(m => m.IsDefined(typeof(SaveAttribute), true)).Select(m => m.Name.TrimStart('_')).ToHashSet(StringComparer.Ordinal);
            // Holds every field and property name, marked or not, to tell a listed member that
            // exists in the class from an entry saved under a name of its own.
            var named = members.Select(m => m.Name.TrimStart('_')).ToHashSet(StringComparer.Ordinal);
            // Marked names are not filtered through the named set: they come from real members, so
            // each one missing from the list is a mismatch.
            mismatches.AddRange(marked.Except(listed).Select(n => type.Name + "." + n + " is marked but not listed"));
            // The intersection drops listed names that match no field or property, as they have
            // nothing to carry the attribute. Without it each such entry would be reported as
            // unmarked.
            mismatches.AddRange(listed.Intersect(named).Except(marked).Select(n => type.Name + "." + n + " is listed but not marked"));
        }

        Assert.Empty(mismatches);
    }

    /// <summary>
    /// Compares the members by name and text between two separate fixtures, so the values seen in
    /// the second can only have come through the file.
    /// </summary>
    [Fact]
    public void EveryPlayerManagerMemberSurvivesASaveAndALoadByNameAndHealthStartsFull()
    {
        // Keeps text instead of the values themselves, so nothing here still refers to objects of
        // the first fixture when the second is compared.
        var saved = new Dictionary<string, string>();
        string folder;
        using (var first = new SaveFixture())
        {
            // The numbers all differ from one another, so two numeric members swapped on the way
            // through the file would show up. The three booleans are all true, away from their
            // default of false.
            PlayerManager p = first.Player;
            p.level = 7;
            p.curExperience = 123.5f;
            p.curCheerful = 456f;
            p.curRestTime = 789f;
            p.isCheerfulnessInitialized = true;
            p.healthPart = 0.25f;
            p.sleepTimer = 33f;
            p.isSleeping = true;
            p.saturationTimeLeft = 12f;
            p.curLevelTime = 99f;
            p.prevLevelTime = 88f;
            p.deathsCount = 3;
            p.gender = Gender.Female;
            p.isGenderChosen = true;
            p.shownEffects = new HashSet<string> { "Shield", "Wings" };
            first.Save.SaveToLocal();
            // The test never sets this time itself. It has a value only after the save, which is
            // why the members are read below that call and not before it.
            Assert.NotEqual(default, p.LastSessionEndTime);
            foreach (SavedMember member in MembersOf(p))
            {
                saved[member.Name] = Text(member.GetValue());
            }

            // The random part of the name gives each run a folder of its own, so the second
            // fixture finds just the one save copied into it.
            folder = Path.Combine(Path.GetTempPath(), "howlwood-table-load-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            // Copied while the first fixture is still alive, so the second does not depend on what
            // disposing the first does to its files.
            File.Copy(first.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
        }

        // Opening a fixture on a folder that already holds a save is what makes it load; the check
        // below must hold before any value is worth comparing.
        using var second = new SaveFixture(folder);
        Assert.True(second.Save.IsDataLoaded);
        var loaded = MembersOf(second.Player).ToDictionary(m => m.Name, m => Text(m.GetValue()));
        // Fifteen members are set above and LastSessionEndTime is the sixteenth, the same number
        // as the PlayerManager rows in the table. A new saved member breaks this count, as a
        // reminder to give it a value above.
        Assert.Equal(16, saved.Count);
        Assert.Equal(saved.OrderBy(e => e.Key, StringComparer.Ordinal), loaded.OrderBy(e => e.Key, StringComparer.Ordinal));

        // The saved fraction is kept for the next save, but the wolf starts at full health.
        Assert.Equal(second.Player.healthMaximum.CurValue, second.Player.HealthCurrent);
        // The file held a health part of 0.25 and the comparison above shows that it was loaded as
        // such, yet the current part reads 1.
        Assert.Equal(1f, second.Player.CurHealthPart);
    }

    /// <summary>
    /// Asks the manager for its list anew on each call, the same way the table tests do, so the
    /// round trip covers exactly what is listed.
    /// </summary>
    private static IReadOnlyList<SavedMember> MembersOf(ISaveable saveable)
    {
        var list = new SavedMemberList();
        saveable.ListSavedMembers(list);
        return list.Members;
    }

    /// <summary>
    /// Gives equal values equal text. A set has no fixed order, so its entries are sorted first.
    /// DateTime is also IFormattable and must come before that arm: the "O" format keeps fractions
    /// of a second, which the default format drops. A bool is not IFormattable and ends in the last
    /// arm as "True" or "False", and null becomes "null".
    /// </summary>
    private static string Text(object? value) => value switch
    {
        HashSet<string> set => string.Join(",", set.OrderBy(e => e, StringComparer.Ordinal)),
        DateTime time => time.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    /// <summary>
    /// Builds the hierarchy that both table tests walk. A new manager with saved members has to be
    /// added here too, otherwise its members never reach the comparison and its table rows fail as
    /// missing.
    /// </summary>
    private static GameObject BuildManagersRoot()
    {
        // Awake is suspended before the first component is added and resumed after the last, so
        // the managers are put together as one group.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Add<AchievementManager>(root);
        Add<AdManager>(root);
        Add<AllyManager>(root);
        Add<ChestManager>(root);
        Add<DebugManager>(root);
        Add<EnemyManager>(root);
        Add<FamilyManager>(root);
        Add<GuideManager>(root);
        Add<NPCManager>(root);
        Add<PlayerManager>(root);
        Add<QuestManager>(root);
        Add<ResourceManager>(root);
        Add<SaveManager>(root);
        Add<SettingsManager>(root);
        Add<SkinManager>(root);
        Add<SocialPlatformManager>(root);
        Add<SpellManager>(root);
        Add<TalentManager>(root);
        Runtime.ResumeAwake();
        return root;
    }

    /// <summary>
    /// Puts the component on a child object of its own, named after the type. The parent passed to
    /// the constructor is what lets the search from the root find it.
    /// </summary>
    private static void Add<T>(GameObject root)
        where T : Component, new()
        => new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();

    /// <summary>
    /// Produces lines such as "ChestManager.chestOpenNumber: System.Int32" in ordinal order, which
    /// does not vary with the machine's culture. Comparing text also makes a failed assertion show
    /// the differing member by name.
    /// </summary>
    private static string[] Describe(IEnumerable<(Type Manager, string Name, Type Type)> rows)
        => rows.Select(row => row.Manager.Name + "." + row.Name + ": " + row.Type)
            .OrderBy(text => text, StringComparer.Ordinal)
            .ToArray();
}
