/*
 * Feeds the remote settings file to a RemoteSettingsLoader and checks which game members change,
 * what the Loaded event reports and what is logged. The constructor creates the managers and the
 * buff that receive the values; a test then writes the file, calls Load and compares members,
 * often through Snapshot texts taken before and after. A refused value or a missing file still
 * counts as loaded, while a damaged file or an offline platform ends the attempt without success.
 * The file must be written before Load, which performs the fetch.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

public sealed class RemoteSettingsLoaderTests : IDisposable
{
    private readonly FrameRig rig = new();
    private readonly List<bool> loaded = new();
    private readonly AdManager ads;
    private readonly EnemyManager enemies;
    private readonly NPCManager npcs;
    private readonly PlayerManager player;
    private readonly CheatManager cheats;
    private readonly CheerfulBuff cheerful;

    /// <summary>
    /// The receiving components are created before any loader, so they exist when values are
    /// applied. Each Loaded event adds its success flag to the list, so the list's length also
    /// shows how often the event was raised.
    /// </summary>
    public RemoteSettingsLoaderTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        ads = new GameObject("AdManager", root.Transform).AddComponent<AdManager>();
        cheats = new GameObject("CheatManager", root.Transform).AddComponent<CheatManager>();
        enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        npcs = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        player = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        cheerful = new GameObject("Cheerful").AddComponent<CheerfulBuff>();
        RemoteSettingsLoader.Loaded += (_, e) => loaded.Add(e.success);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void EveryKeyReachesItsMember()
    {
        rig.WriteRemoteSettings("""
            {
              "cheerUpCooldown": 20,
              "secondBreathCooldown": 2.5,
              "privacyPolicyUrl": "https://howlwood.example/privacy-2",
              "cheerfulTimeRec": 120,
              "cheerfulMaxStart": 1000,
              "cheerfulMaxEnd": 5000,
              "bossCooldown": 90,
              "simpleAttackPowerMult": 1.2,
              "minibossAttackPowerMult": 1.3,
              "bossAttackPowerMult": 1.4,
              "convoyAttackPowerMult": 1.5,
              "playerFlockAttackPowerMult": 0.9,
              "allowCheatsInBuild": true,
              "levelUpExperienceMin": 500,
              "levelUpExperienceMax": 6000
            }
            """);

        RemoteSettingsLoader loader = Load();

        Assert.True(loader.IsLoaded);
        Assert.Equal(new[] { true }, loaded);
        // The numbers in the file differ from one another, so a key wired to the wrong member
        // shows up as a wrong value here or below.
        Assert.Equal((20f, 2.5f, "https://howlwood.example/privacy-2"), (ads.cheerUpCooldown, ads.secondBreathCooldown, ads.privacyPolicyUrl));
        Assert.Equal((120f, 1000f, 5000f), (cheerful.cheerfulTimeRec, cheerful.cheerfulMax.minimum, cheerful.cheerfulMax.maximum));
        Assert.Equal((90f, true), (enemies.bossCooldownFromRemote, enemies.bossCooldownLoaded));
        Assert.Equal(
            (1.2f, 1.3f, 1.4f, 1.5f),
            (enemies.simpleAttackPowerMult, enemies.minibossAttackPowerMult, enemies.bossAttackPowerMult, enemies.convoyAttackPowerMult));
        Assert.Equal(0.9f, npcs.playerFlockAttackPowerMult);
        Assert.True(cheats.allowCheatsInBuild);
        Assert.Equal((500f, 6000f), (player.levelUpExperience.minimum, player.levelUpExperience.maximum));
        Assert.Empty(rig.Warnings);
    }

    /// <summary>
    /// A bound without a key keeps its default: 3000 to 9000 for cheerfulMax, 800 to 8000 for
    /// levelUpExperience. In the last row the new maximum 200 lies below the default minimum 800
    /// and is still accepted, so a pair has to be judged after both keys are read and not one bound
    /// at a time.
    /// </summary>
    [Theory]
    [InlineData("""{"cheerfulMaxEnd": 12000}""", 3000f, 12000f, 800f, 8000f)]
    [InlineData("""{"cheerfulMaxStart": 4000}""", 4000f, 9000f, 800f, 8000f)]
    [InlineData("""{"levelUpExperienceMax": 9000}""", 3000f, 9000f, 800f, 9000f)]
    [InlineData("""{"levelUpExperienceMin": 100, "levelUpExperienceMax": 200}""", 3000f, 9000f, 100f, 200f)]
    public void PairsTakeEachBoundFromItsKeyOrKeepIt(string json, float cheerMin, float cheerMax, float expMin, float expMax)
    {
        rig.WriteRemoteSettings(json);

        Load();

        Assert.Equal((cheerMin, cheerMax), (cheerful.cheerfulMax.minimum, cheerful.cheerfulMax.maximum));
        Assert.Equal((expMin, expMax), (player.levelUpExperience.minimum, player.levelUpExperience.maximum));
        Assert.Empty(rig.Warnings);
    }

    /// <summary>
    /// The rows cover wrong JSON types, values out of range and pairs in the wrong order. 1e39 does
    /// not fit a float, whereas 3.4e38 does and is refused all the same, so being finite is not
    /// enough. A single bound is judged against the one that stays: levelUpExperienceMin 9000 fails
    /// because the default maximum is 8000.
    /// </summary>
    [Theory]
    [InlineData("""{"simpleAttackPowerMult": 0}""")]
    [InlineData("""{"bossAttackPowerMult": -1.5}""")]
    [InlineData("""{"playerFlockAttackPowerMult": 1e39}""")]
    [InlineData("""{"cheerUpCooldown": -1}""")]
    [InlineData("""{"secondBreathCooldown": "10"}""")]
    [InlineData("""{"bossCooldown": null}""")]
    [InlineData("""{"allowCheatsInBuild": 1}""")]
    [InlineData("""{"privacyPolicyUrl": "file:///etc/passwd"}""")]
    [InlineData("""{"privacyPolicyUrl": 7}""")]
    [InlineData("""{"levelUpExperienceMin": 9000}""")]
    [InlineData("""{"cheerfulMaxStart": 5000, "cheerfulMaxEnd": 4000}""")]
    [InlineData("""{"levelUpExperienceMin": 0}""")]
    [InlineData("""{"levelUpExperienceMin": 0.5, "levelUpExperienceMax": 0.75}""")]
    [InlineData("""{"cheerfulTimeRec": [1, 2]}""")]
    [InlineData("""{"simpleAttackPowerMult": 3.4e38}""")]
    [InlineData("""{"playerFlockAttackPowerMult": 101}""")]
    [InlineData("""{"bossCooldown": 3.4e38}""")]
    [InlineData("""{"cheerUpCooldown": 3.4e38}""")]
    [InlineData("""{"secondBreathCooldown": 1441}""")]
    [InlineData("""{"cheerfulTimeRec": 3.4e38}""")]
    [InlineData("""{"cheerfulMaxEnd": 3.4e38}""")]
    [InlineData("""{"levelUpExperienceMax": 3.4e38}""")]
    public void InvalidValuesAreRefusedWithALogLine(string json)
    {
        string before = Snapshot();
        rig.WriteRemoteSettings(json);

        RemoteSettingsLoader loader = Load();

        Assert.True(loader.IsLoaded);
        Assert.Equal(before, Snapshot());
        // One line per refusal, also for a pair where two keys are involved.
        Assert.Single(rig.Warnings);
    }

    [Fact]
    public void MissingFileKeepsTheDefaultsAndStillCountsAsLoaded()
    {
        string before = Snapshot();

        RemoteSettingsLoader loader = Load();

        Assert.True(loader.IsLoaded);
        Assert.Equal(before, Snapshot());
        // The flag is set although no value came, and the cooldown stays at its default of 300; it
        // says that the fetch has finished well, not that the key was present.
        Assert.True(enemies.bossCooldownLoaded);
        Assert.Equal(300f, enemies.bossCooldownFromRemote);
    }

    // A link was followed out of the folder, a device read as a damaged file: neither is a file of the game's.
    [SpecialFileTheory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void ARemoteSettingsFileThatIsNoPlainFileCountsAsMissing(string kind)
    {
        string outside = Path.Combine(Path.GetTempPath(), "howlwood-outside-" + Guid.NewGuid().ToString("N") + ".json");
        // A valid setting that differs from the default of 300, so reading through the link would
        // show as 90 in the checks below.
        File.WriteAllText(outside, "{\"bossCooldown\": 90}");
        try
        {
            string before = Snapshot();
            SpecialFiles.Make(OnlineServicesPlatform.RemoteSettingsPath, kind, outside);

            RemoteSettingsLoader loader = Load();

            Assert.True(loader.IsLoaded);
            Assert.Equal(before, Snapshot());
            Assert.Equal(300f, enemies.bossCooldownFromRemote);
            Assert.Single(rig.Warnings, w => w.Contains(OnlineServicesPlatform.RemoteSettingsPath, StringComparison.Ordinal) && w.Contains("not a plain file", StringComparison.Ordinal));
        }
        finally
        {
            // The file lies in the temp folder and not at the settings path, so the test deletes
            // it itself, also when a check fails.
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The second row is well-formed JSON, but its root is an array and not an object, which counts
    /// as damage just as a syntax error does.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void DamagedFileLeavesEveryMemberAndReportsNoSuccess(string content)
    {
        string before = Snapshot();
        rig.WriteRemoteSettings(content);

        RemoteSettingsLoader loader = Load();

        Assert.False(loader.IsLoaded);
        Assert.Equal(new[] { false }, loaded);
        Assert.Equal(before, Snapshot());
        // Unlike a missing file, a damaged one leaves the flag unset.
        Assert.False(enemies.bossCooldownLoaded);
        Assert.Single(rig.Warnings);
    }

    [Theory]
    [InlineData("a bad byte in a value", new byte[] { 0x7B, 0x22, 0x70, 0x72, 0x69, 0x76, 0x61, 0x63, 0x79, 0x50, 0x6F, 0x6C, 0x69, 0x63, 0x79, 0x55, 0x72, 0x6C, 0x22, 0x3A, 0x22, 0xFF, 0xFE, 0x22, 0x7D })]
    [InlineData("a bad byte in a key", new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D })]
    public void AFileThatIsNotUtf8EndsTheFetchAsAFailure(string name, byte[] content)
    {
        string before = Snapshot();
        File.WriteAllBytes(OnlineServicesPlatform.RemoteSettingsPath, content);

        RemoteSettingsLoader loader = Load();

        // The row's name is the failure message, which tells the two byte arrays apart in a test
        // report.
        Assert.False(loader.IsLoaded, name);
        Assert.Equal(new[] { false }, loaded);
        Assert.Equal(before, Snapshot());
        Assert.Contains(rig.Warnings, w => w.Contains("is not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        byte[] json = "{\"bossCooldown\": 90}"u8.ToArray();
        File.WriteAllBytes(OnlineServicesPlatform.RemoteSettingsPath, [0xEF, 0xBB, 0xBF, .. json]);

        RemoteSettingsLoader loader = Load();

        Assert.True(loader.IsLoaded);
        Assert.Equal(90f, enemies.bossCooldownFromRemote);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void OfflinePlatformEndsTheAttemptWithoutSuccess()
    {
        RemoteSettingsLoader loader = new GameObject("Remote").AddComponent<RemoteSettingsLoader>();

        // The platform is not brought up first, as Load would do, so the attempt has to end by
        // itself, raise Loaded with false and leave the fetch count at 0.
        loader.Initialize();
        Assert.True(rig.StepUntil(() => loader.IsLoadAttemptEnded, 10f));

        Assert.False(loader.IsLoaded);
        Assert.Equal(new[] { false }, loaded);
        Assert.Equal(0, OnlineServicesPlatform.Instance.FetchCount);
    }

    [Fact]
    public void LoaderFetchesOnlyOnceArmedAndOncePerRun()
    {
        rig.InitializeOnlineServices();
        RemoteSettingsLoader loader = new GameObject("Remote").AddComponent<RemoteSettingsLoader>();
        RemoteSettingsLoader second = new GameObject("Remote 2").AddComponent<RemoteSettingsLoader>();
        // Both loaders exist on an initialised platform for three seconds without a fetch: only
        // Initialize arms them.
        rig.StepSeconds(3f);
        Assert.Equal(0, OnlineServicesPlatform.Instance.FetchCount);

        loader.Initialize();
        second.Initialize();
        Assert.True(rig.StepUntil(() => loader.IsLoadAttemptEnded, 10f));
        // A second call after the attempt has ended must not fetch again, which the count of 1
        // below confirms.
        loader.Initialize();
        rig.StepSeconds(3f);

        Assert.Equal(1, OnlineServicesPlatform.Instance.FetchCount);
        Assert.Equal(new[] { true }, loaded);
        // The local still refers to an object, so only the engine's own == can make this true, for
        // a component that has been destroyed; Assert.Null would look at the bare reference and
        // fail.
        Assert.True(second == null);
        Assert.True(OnlineServicesPlatform.Instance.IsSignedIn);
    }

    /// <summary>
    /// Brings the platform up, runs one loader to the end of its attempt and returns it, whether it
    /// succeeded or not. The platform comes first, since an offline one ends the attempt without a
    /// fetch. The three extra frames give late effects, such as a second event or warning, time to
    /// appear before the checks.
    /// </summary>
    private RemoteSettingsLoader Load()
    {
        rig.InitializeOnlineServices();
        RemoteSettingsLoader loader = new GameObject("Remote").AddComponent<RemoteSettingsLoader>();
        loader.Initialize();
        Assert.True(rig.StepUntil(() => loader.IsLoadAttemptEnded, 10f));
        rig.Step(3);
        return loader;
    }

    /// <summary>
    /// Joins the members that remote settings can change into one text, so that "nothing changed"
    /// is a single comparison. A new setting has to be added here, or the refusal tests will not
    /// notice a change to it. bossCooldownLoaded is left out because it changes even when the
    /// values stay.
    /// </summary>
    private string Snapshot() => string.Join(
        "|",
        ads.cheerUpCooldown,
        ads.secondBreathCooldown,
        ads.privacyPolicyUrl,
        cheerful.cheerfulTimeRec,
        cheerful.cheerfulMax.minimum,
        cheerful.cheerfulMax.maximum,
        enemies.bossCooldownFromRemote,
        enemies.simpleAttackPowerMult,
        enemies.minibossAttackPowerMult,
        enemies.bossAttackPowerMult,
        enemies.convoyAttackPowerMult,
        npcs.playerFlockAttackPowerMult,
        cheats.allowCheatsInBuild,
        player.levelUpExperience.minimum,
        player.levelUpExperience.maximum);
}
