/*
 * Runs the Preloader's whole start-up sequence on the headless host and checks the order, timing
 * and outcome of its modules. Build lays out the scenes, managers and services and adds the
 * Preloader last; a test then steps frames until a mask, a clock value or IsLoadEnded says it may
 * look. The constructor writes the Preloader's static events into one list, so their order can be
 * compared as plain text. Service delays and probe outcomes have to be set before the frames that
 * would use them.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class PreloaderTests : IDisposable
{
    /// <summary>
    /// Compared for equality with LoadAttemptCompletedMask, so a module added to the sequence has
    /// to be added here too. The mask counts attempts, not successes: a module that failed is in it
    /// as well.
    /// </summary>
    private const Preloader.ModuleId AllModules =
        Preloader.ModuleId.Scene | Preloader.ModuleId.Ads | Preloader.ModuleId.Soc | Preloader.ModuleId.Cld
        | Preloader.ModuleId.Onl_Srv | Preloader.ModuleId.Rmt;

    private readonly FrameRig rig = new();
    private readonly List<string> events = new();
    private Preloader preloader = null!;

    /// <summary>
    /// Subscribes before Build creates the Preloader, so that its first event is caught. The module
    /// line takes LoadedModulesMask at the moment of the event, which lets a later test compare the
    /// exact state that was announced.
    /// </summary>
    public PreloaderTests()
    {
        Preloader.LoadStarted += (_, _) => events.Add("started");
        Preloader.ModuleLoadAttemptEnded += (sender, _) => events.Add("module " + ((Preloader)sender!).LoadedModulesMask);
        Preloader.BlockStateChanged += (_, _) => events.Add("block");
        Preloader.LoadEnded += (_, _) => events.Add("ended");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// In the status text "+" marks a module that loaded and "-" one whose attempt failed. Soc
    /// follows wantsSignIn, while Cld needs both the sign-in and the Menu scene: sign-in with Main
    /// gives "Soc + Cld - ", sign-in with Menu gives "Soc + Cld + ".
    /// </summary>
    [Theory]
    [InlineData(false, SceneId.Menu, "Scene + Ads + Soc - Cld - Onl_Srv + Rmt + ")]
    [InlineData(true, SceneId.Main, "Scene + Ads + Soc + Cld - Onl_Srv + Rmt + ")]
    [InlineData(true, SceneId.Menu, "Scene + Ads + Soc + Cld + Onl_Srv + Rmt + ")]
    [InlineData(true, SceneId.None, "Scene + Ads + Soc + Cld - Onl_Srv + Rmt + ")]
    public void SequenceRecordsEveryModule(bool wantsSignIn, SceneId startScene, string modules)
    {
        Build(wantsSignIn, startScene);

        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 14f));
        // Three more frames, so that an event raised after the end would push "ended" from its
        // last place in the list.
        rig.Step(3);

        Assert.Equal(AllModules, preloader.LoadAttemptCompletedMask);
        Assert.Equal("v" + Application.Version + " " + modules, preloader.ModulesStatusLine);
        Assert.Equal(Preloader.ModuleId.None, preloader.LoadingModule);
        Assert.False(preloader.IsGameBlockActive);
        Assert.Equal(wantsSignIn ? 1 : 0, Count("Google authenticate start"));
        Assert.Equal("started", events[0]);
        Assert.Equal(new[] { "block", "ended" }, events.TakeLast(2));
        // One more than the six flags in AllModules, so these events cannot be paired one to one
        // with modules.
        Assert.Equal(7, events.Count(e => e.StartsWith("module", StringComparison.Ordinal)));
    }

    [Fact]
    public void ServicesWaitForTheStartDelayAfterTheSceneIsReady()
    {
        Build(true, SceneId.Menu);

        Assert.True(rig.StepUntil(() => preloader.LoadAttemptCompletedMask != Preloader.ModuleId.None, 2f));
        double sceneReadyAt = FrameRig.Now;
        Assert.Equal(Preloader.ModuleId.Scene, preloader.LoadedModulesMask);
        Assert.True(rig.StepUntil(() => (preloader.LoadAttemptCompletedMask & Preloader.ModuleId.Ads) != 0, 10f));

        // The condition is looked at once per frame, so Ads may be noticed up to one frame after
        // the delay has run out; the 0.01 on both sides absorbs rounding.
        Assert.InRange(FrameRig.Now - sceneReadyAt, preloader.startDelay - 0.01, preloader.startDelay + FrameRig.Dt + 0.01);
    }

    [Fact]
    public void ServicesThatAnswerAtOnceEndTheSequenceWithinFrames()
    {
        OnlineServicesPlatform.Instance.InitializationDelaySeconds = 0f;
        OnlineServicesPlatform.Instance.AnswerDelaySeconds = 0f;
        Build(false, SceneId.Menu);

        Assert.True(rig.StepUntil(() => preloader.LoadAttemptCompletedMask != Preloader.ModuleId.None, 2f));
        double sceneReadyAt = FrameRig.Now;
        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 5f));

        // The online services, then the remote settings' sign-in and fetch, each a frame or two
        // after its question; a 0.2 s poll on each answer would add more than half a second.
        Assert.InRange(FrameRig.Now - sceneReadyAt, 0, preloader.startDelay + (10 * FrameRig.Dt));
        Assert.EndsWith("Onl_Srv + Rmt + ", preloader.ModulesStatusLine);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SlowServicesUncoverTheGameAfterFifteenRealSeconds(float timeScale)
    {
        // Forty seconds keeps Onl_Srv loading well past the fifteen-second limit, so the cover can
        // only be lifted by that limit and not by the end of the load.
        OnlineServicesPlatform.Instance.InitializationDelaySeconds = 40f;
        Build(true, SceneId.None);
        // With a scale of 0 scaled time stands still, so that row passes only if the limit is
        // counted in real seconds.
        Time.TimeScale = timeScale;

        // Stops just short of the limit; the 0.2 s stepped below leads to about 15.05 s, so the
        // two checks enclose the fifteen-second mark.
        Assert.True(rig.StepUntil(() => FrameRig.Now >= 14.85, 20f));
        Assert.True(preloader.IsGameBlockActive);
        rig.StepSeconds(0.2f);

        Assert.False(preloader.IsGameBlockActive);
        Assert.False(preloader.IsLoadEnded);
        Assert.Equal(Preloader.ModuleId.Onl_Srv, preloader.LoadingModule);
        Assert.Single(events, "block");

        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 60f));
        // The first block event came with the time limit; the second comes by the end of the load,
        // although the game was uncovered long before.
        Assert.Equal(2, events.Count(e => e == "block"));
        Assert.Equal("ended", events[^1]);
        Assert.Contains("Onl_Srv + Rmt + ", preloader.ModulesStatusLine);
    }

    [Fact]
    public void RemoteSettingsThatCannotBeReadEndTheirModuleAndTheSequenceGoesOn()
    {
        // Not UTF-8: a lead byte followed by a plain character.
        File.WriteAllBytes(OnlineServicesPlatform.RemoteSettingsPath, [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D]);
        Build(true, SceneId.Menu);

        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 14f));

        Assert.Equal(AllModules, preloader.LoadAttemptCompletedMask);
        // The module ends as failed, yet the mask above is complete: a failure is recorded and
        // does not hold up the sequence.
        Assert.EndsWith("Onl_Srv + Rmt - ", preloader.ModulesStatusLine);
    }

    [Fact]
    public void OfflineStartKeepsFramesFlowingAndFinishesWithoutServices()
    {
        rig.Probe.DefaultOutcome = ProbeOutcome.Unreachable;
        rig.Probe.Hold();
        Build(true, SceneId.None);

        // Every probe hangs as an offline device's does until its time-out.
        int frames = HeadlessHost.FramesIn(20f);
        // Twenty seconds of frames lead past the fifteen-second limit, so the cover is gone while
        // the held probes still keep Onl_Srv loading.
        rig.StepFreely(frames);

        // Equal counts show that the pending probes did not block a frame.
        Assert.Equal(frames, Time.FrameCount);
        Assert.False(preloader.IsGameBlockActive);
        Assert.False(preloader.IsLoadEnded);
        Assert.Equal(Preloader.ModuleId.Onl_Srv, preloader.LoadingModule);

        rig.Probe.Release();
        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 10f));
        Assert.EndsWith("Onl_Srv - Rmt - ", preloader.ModulesStatusLine);
        Assert.Equal(ServicesInitializationState.Uninitialized, OnlineServicesPlatform.Instance.State);
    }

    [Fact]
    public void AdvertisingThatInitialisesAfterTheEndTurnsItsModuleToSuccess()
    {
        // Longer than the 14 s allowed for the load below, so the sequence has to give up on Ads
        // and end without it.
        AdvertisingService.Instance.InitializationDelaySeconds = 30f;
        Build(false, SceneId.None);

        Assert.True(rig.StepUntil(() => preloader.IsLoadEnded, 14f));
        Assert.Contains("Ads - ", preloader.ModulesStatusLine);
        // Drops the sequence's own events, so the last check sees only what the late success
        // raises: one module event, with no second "block" or "ended".
        events.Clear();

        Assert.True(rig.StepUntil(() => (preloader.LoadedModulesMask & Preloader.ModuleId.Ads) != 0, 40f));
        rig.Step(3);

        Assert.Contains("Ads + ", preloader.ModulesStatusLine);
        Assert.Equal(new[] { "module " + preloader.LoadedModulesMask }, events);
    }

    [Fact]
    public void MainScenePlayerMustBeSeenBeforeTheSceneCountsAsReady()
    {
        Build(false, SceneId.Main, withPlayerSpawner: true);

        rig.StepSeconds(3f);

        // The scene itself is loaded, but with a PlayerSpawner present it also waits for the
        // camera, so after three seconds no module's attempt has completed.
        Assert.True(preloader.IsStartSceneLoaded);
        Assert.False(preloader.IsCameraReady);
        Assert.Equal(Preloader.ModuleId.Scene, preloader.LoadingModule);
        Assert.Equal(Preloader.ModuleId.None, preloader.LoadAttemptCompletedMask);
    }

    private int Count(string message) => rig.Entries.Count(e => e.Message == message);

    /// <summary>
    /// Creates the object tree the Preloader runs against and stores the Preloader in the field.
    /// SceneId.None creates no start scene and no SceneChanger, which is the case of starting from
    /// the core scene alone. The Preloader comes last so that the managers, services and spawner
    /// exist by the time it starts.
    /// </summary>
    private void Build(bool wantsSignIn, SceneId startScene, bool withPlayerSpawner = false)
    {
        Scene core = SceneManager.CreateScene("Core_Scene");
        SceneManager.SetActiveScene(core);
        Scene? start = startScene switch
        {
            SceneId.Menu => SceneManager.CreateScene(SceneData.menuSceneName),
            SceneId.Main => SceneManager.CreateScene("Main"),
            _ => null,
        };

        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        new GameObject("AdManager", root.Transform).AddComponent<AdManager>();
        new GameObject("CheatManager", root.Transform).AddComponent<CheatManager>();
        new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        new GameObject("SaveManager", root.Transform).AddComponent<SaveManager>();
        SocialPlatformManager social = new GameObject("SocialPlatformManager", root.Transform).AddComponent<SocialPlatformManager>();
        social.userWantsAuthenticate = wantsSignIn;

        var services = new GameObject("Services");
        services.AddComponent<AdsController>();
        services.AddComponent<OnlineServicesController>();
        services.AddComponent<RemoteSettingsLoader>();

        if (start != null)
        {
            SceneChanger changer = new GameObject("SceneChanger").AddComponent<SceneChanger>();
            changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
            changer.allScenes.Add(new SceneData(SceneId.Main, "Main"));
        }

        if (withPlayerSpawner)
        {
            new GameObject("PlayerSpawner").AddComponent<PlayerSpawner>();
        }

        preloader = new GameObject("Preloader").AddComponent<Preloader>();
    }
}
