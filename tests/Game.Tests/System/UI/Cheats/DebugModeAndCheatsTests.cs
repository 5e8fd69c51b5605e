/*
 * Covers the hidden debug mode switch and the cheats on a settings rig without appliers. Taps on a
 * level panel reach the DevModeSwitcher, which unlocks and cycles the DebugManager mode; that mode
 * and an allow flag decide whether the cheat panel shows. Cheats are run through the CheatManager
 * or the panel's buttons and judged by manager state and by the log lines they write. The rig
 * supplies the basic managers, and tests whose cheats act on the player, family or resources add
 * those managers first.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class DebugModeAndCheatsTests : IDisposable
{
    private readonly SettingsRig rig = new();

    /// <summary>
    /// Input devices and the text measurer are static, so they are set for each test. The headless
    /// measurer lets text be laid out without a real font renderer.
    /// </summary>
    public DebugModeAndCheatsTests()
    {
        rig.Start(withAppliers: false);
        InputDevices.Reset();
        Text.Measurer = HeadlessTextMeasurer.Instance;
    }

    /// <summary>
    /// Input is reset here as well, so keys or pointers left down by one test do not reach the
    /// next.
    /// </summary>
    public void Dispose()
    {
        InputDevices.Reset();
        rig.Dispose();
    }

    private CheatManager Cheats => rig.Cheats;

    /// <summary>
    /// Evaluated afresh at each use, so it includes the lines logged up to that moment. The prefix
    /// filter leaves out messages from other code.
    /// </summary>
    private IEnumerable<string> CheatLines => rig.Infos.Where(m => m.StartsWith(CheatManager.LogPrefix, StringComparison.Ordinal));

    /// <summary>
    /// The unlocking taps do not change the mode themselves. Starting from Development, the sixth
    /// tap gives PublicTest, the seventh Release and the eighth Development again.
    /// </summary>
    [Fact]
    public void FiveTapsWithinASecondUnlockAndTheNextTapsCycleTheMode()
    {
        Image level = LevelPanel();
        var modes = new List<DebugManager.Mode>();
        // Records the mode as read from the manager during the event, so it also shows that the
        // new mode is already set when listeners run.
        DebugManager.DebugModeChanged += (_, _) => modes.Add(rig.Debug.DebugMode);

        for (int i = 0; i < 5; i++)
        {
            Tap(level);
        }

        Assert.True(DevModeSwitcher.IsDevModeAvailable);
        Assert.Empty(modes);

        Tap(level);
        Tap(level);
        Tap(level);

        Assert.Equal(new[] { DebugManager.Mode.PublicTest, DebugManager.Mode.Release, DebugManager.Mode.Development }, modes);
    }

    /// <summary>
    /// The waits put the fifth tap at least 1.6 seconds after the first, four gaps of 0.4, so no
    /// five taps fall within one second. The mode stays at its starting value.
    /// </summary>
    [Fact]
    public void FiveTapsSpreadOverTwoSecondsDoNotUnlock()
    {
        Image level = LevelPanel();

        for (int i = 0; i < 5; i++)
        {
            Tap(level);
            Idle(0.4f);
        }

        Assert.False(DevModeSwitcher.IsDevModeAvailable);
        Assert.Equal(DebugManager.Mode.Development, rig.Debug.DebugMode);
    }

    /// <summary>
    /// The manager already is in Development, so the first call changes nothing and only the switch
    /// to Release is counted.
    /// </summary>
    [Fact]
    public void ChangingToTheSameModeRaisesNothing()
    {
        int raised = 0;
        DebugManager.DebugModeChanged += (_, _) => raised++;

        rig.Debug.ChangeDebugState(DebugManager.Mode.Development);
        rig.Debug.ChangeDebugState(DebugManager.Mode.Release);

        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The step is 0.5. A value between steps is first brought to a multiple and then moved: 1.2
    /// becomes 1, which gives 1.5 upwards and 0.5 downwards, not 1. At 0 a decrease stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1.5f)]
    [InlineData(1.5f, true, 2f)]
    [InlineData(0.5f, false, 0f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1.2f, true, 1.5f)]
    [InlineData(1.2f, false, 0.5f)]
    public void TimeScaleStepsToMultiplesOfTheStepAndNotBelowZero(float start, bool increase, float expected)
    {
        rig.Settings.DefaultTimeScale = start;

        if (increase)
        {
            Cheats.IncTimeScale();
        }
        else
        {
            Cheats.DecTimeScale();
        }

        Assert.Equal(expected, rig.Settings.DefaultTimeScale, 5);
        // The whole line must match, and just one may be written. The line is expected even when
        // the scale was already 0, and the number uses a point whatever the machine's culture.
        Assert.Single(CheatLines, (increase ? "Cheat: Time scale increased: " : "Cheat: Time scale decreased: ") + expected.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Game time is stopped first, so the repeated steps can only come from real time.
    /// </summary>
    [Fact]
    public void AHeldTimeScaleButtonStepsAtOnceThenEveryIntervalOfRealTime()
    {
        Time.TimeScale = 0f;

        Cheats.StartChangeTimeScale(true);
        // One frame is enough for the first step, from 1 to 1.5.
        rig.Frame.StepFreely(1);
        Assert.Equal(1.5f, rig.Settings.DefaultTimeScale);

        // The next steps come at 0.2 s and 0.4 s after the first.
        rig.Frame.StepFreely(HeadlessHost.FramesIn(0.4f));
        // Two more steps of 0.5 have been made, from 1.5 to 2.5.
        Assert.Equal(2.5f, rig.Settings.DefaultTimeScale);

        Cheats.EndChangeTimeScale();
        // Half a second would be time for two more steps; the unchanged scale shows that releasing
        // the button ended the repetition.
        rig.Frame.StepFreely(HeadlessHost.FramesIn(0.5f));
        Assert.Equal(2.5f, rig.Settings.DefaultTimeScale);

        Cheats.ResetTimeScale();
        Assert.Equal(1f, rig.Settings.DefaultTimeScale);
        // The test compares the exact text, so the spelling in the cheat's message and here must
        // change together.
        Assert.Equal("Cheat: Time scale reseted: 1", CheatLines.Last());
    }

    [Fact]
    public void TheTimeScaleRowShowsTheDefaultTimeScale()
    {
        MenuCheatsPanel panel = CheatPanelBuilder.Build(Canvas().Transform);
        Cheat_TimeScale row = panel.GameObject.GetComponentInChildren<Cheat_TimeScale>(true)!;
        // Called by hand because the row is built outside a full interface. It has to come before
        // the cheat, whose change the label then shows.
        row.OnInitializeUI();

        Cheats.IncTimeScale();

        Assert.Equal("Time scale (1.5)", row.text!.Content);
    }

    /// <summary>
    /// Both conditions are needed: the flag without Development, or Development without the flag,
    /// leaves the panel hidden.
    /// </summary>
    [Theory]
    [InlineData(true, DebugManager.Mode.Development, true)]
    [InlineData(true, DebugManager.Mode.PublicTest, false)]
    [InlineData(true, DebugManager.Mode.Release, false)]
    [InlineData(false, DebugManager.Mode.Development, false)]
    public void TheCheatPanelShowsOnlyWhenAllowedAndInDevelopment(bool allowed, DebugManager.Mode mode, bool shown)
    {
        Cheats.allowCheatsInBuild = allowed;
        // The field is set directly, before the panel is initialized, so this checks the state
        // taken at initialization and not the reaction to a mode change.
        rig.Debug.debugState = mode;

        MenuCheatsPanel panel = CheatPanelBuilder.Build(Canvas().Transform);
        panel.OnInitializeUI();

        Assert.Equal(shown, panel.GameObject.ActiveSelf);
        Assert.Equal(shown, Cheats.IsCheatsActive);
    }

    /// <summary>
    /// The panel begins hidden although the mode is Development, because cheats are not yet
    /// allowed. The remote setting then allows them, and from there the mode alone hides and shows
    /// the panel.
    /// </summary>
    [Fact]
    public void ThePanelFollowsTheModeAndTheRemoteSettings()
    {
        MenuCheatsPanel panel = CheatPanelBuilder.Build(Canvas().Transform);
        panel.OnInitializeUI();
        Assert.False(panel.GameObject.ActiveSelf);

        // Written before the services and the loader start, so that the load attempt finds the
        // value.
        rig.Frame.WriteRemoteSettings("""{"allowCheatsInBuild": true}""");
        rig.Frame.InitializeOnlineServices();
        RemoteSettingsLoader loader = new GameObject("Loader").AddComponent<RemoteSettingsLoader>();
        loader.Initialize();
        // Waits for the attempt to end, and a few more frames follow before the panel is checked.
        Assert.True(rig.Frame.StepUntil(() => loader.IsLoadAttemptEnded, 10f));
        rig.Frame.Step(3);
        Assert.True(panel.GameObject.ActiveSelf);

        rig.Debug.ChangeDebugState(DebugManager.Mode.PublicTest);
        Assert.False(panel.GameObject.ActiveSelf);

        rig.Debug.ChangeDebugState(DebugManager.Mode.Development);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void PanelButtonsReachTheCheatsAndTheFoldButtonHidesTheRest()
    {
        Cheats.allowCheatsInBuild = true;
        // Needed by the coin cheat, which adds to this manager; it is placed under the shared
        // managers root.
        ResourceManager resources = new GameObject("ResourceManager", Managers.Instance!.Transform).AddComponent<ResourceManager>();
        MenuCheatsPanel panel = CheatPanelBuilder.Build(Canvas().Transform);
        panel.OnInitializeUI();
        rig.Frame.Step();
        // The buttons get their positions from the layout, and a tap is aimed at the target's
        // rectangle, so the layout must be settled before the first tap.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel.GameObject.GetComponent<RectTransform>()!);

        Image add = panel.GameObject.GetComponentInChildren<Cheat_AddCoins>(true)!.GameObject.GetComponent<Image>()!;
        Tap(add);
        Assert.Equal(100, resources.GetResourceCount(ResourceType.Gem));

        Cheat_HideCheats fold = panel.GameObject.GetComponentInChildren<Cheat_HideCheats>(true)!;
        Tap(fold.GameObject.GetComponent<Image>()!);
        Transform root = panel.Transform;
        // After folding, the fold button must be the only active direct child; any other child
        // left visible fails here.
        for (int i = 0; i < root.ChildCount; i++)
        {
            GameObject child = root.GetChild(i).GameObject;
            Assert.Equal(ReferenceEquals(child, fold.GameObject), child.ActiveSelf);
        }

        // A second press unfolds the panel. The search with false skips inactive objects, so
        // finding the coin button proves that it is visible again.
        fold.Press();
        Assert.True(panel.GameObject.GetComponentInChildren<Cheat_AddCoins>(false) != null);
    }

    /// <summary>
    /// Pairs a method name with the start of the line it must log. Each name also needs a case in
    /// Run, which throws for one it does not know. Toggles are run switched on, hence "Undying on"
    /// and "saving is off".
    /// </summary>
    public static TheoryData<string, string> Actions => new()
    {
        { nameof(CheatManager.FullRestore), "Cheat: Full restore" },
        { nameof(CheatManager.TakeDamage), "Cheat: Take damage" },
        { nameof(CheatManager.AddCoins), "Cheat: Add 100 coins" },
        { nameof(CheatManager.GetKeyAndChest), "Cheat: Get key and chest" },
        { nameof(CheatManager.LevelUpWithFamily), "Cheat: Level Up" },
        { nameof(CheatManager.AddChildExperience), "Cheat: Child experience" },
        { nameof(CheatManager.IncTimeScale), "Cheat: Time scale increased: 1.5" },
        { nameof(CheatManager.DecTimeScale), "Cheat: Time scale decreased: 0.5" },
        { nameof(CheatManager.ResetTimeScale), "Cheat: Time scale reseted: 1" },
        { nameof(CheatManager.SwitchClearSave), "Cheat: Save cleared; saving is off" },
        { nameof(CheatManager.GetTalentsPriorityLevel), "Cheat: Get talents priority level" },
        { nameof(CheatManager.CompleteQuest), "Cheat: Complete quest" },
        { nameof(CheatManager.SetUndying), "Cheat: Undying on" },
        { nameof(CheatManager.GetAllSkins), "Cheat: Get all skins" },
        { nameof(CheatManager.SetHitPower), "Cheat: Hit power on" },
        { nameof(CheatManager.SetSpeed), "Cheat: Speed on" },
        { nameof(CheatManager.LimitFps), "Cheat: Target frame rate 30" },
        { nameof(CheatManager.ChangeBoss), "Cheat: Change boss" },
        { nameof(CheatManager.RespawnEnemies), "Cheat: Respawn enemies" },
        { nameof(CheatManager.ResetSpells), "Cheat: Reset spells" },
        { nameof(CheatManager.SleepTimerToZero), "Cheat: Sleep timer to zero" },
        { nameof(CheatManager.LevelUpSpell), "Cheat: Spell level up" },
    };

    /// <summary>
    /// Exactly one line is demanded, so a cheat that calls another must not let both write. Only
    /// the start is compared, leaving room for details after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void EveryCheatActionWritesOneLineStartingWithCheat(string action, string start)
    {
        AddGameManagers();

        Run(action);

        string line = Assert.Single(CheatLines);
        Assert.StartsWith(start, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Listens to the event instead of reading the total, since the origin is only seen there, and
    /// a second event would fail too.
    /// </summary>
    [Fact]
    public void AddCoinsGivesTheCheatGemsWithTheCheatOrigin()
    {
        AddGameManagers();
        var gains = new List<(ResourceType, int, ResourceOrigin)>();
        ResourceManager.ResourceAdded += (_, e) => gains.Add((e.type, e.amount, e.origin));

        Cheats.AddCoins();

        Assert.Equal(new[] { (ResourceType.Gem, 100, ResourceOrigin.Cheat) }, gains);
    }

    [Fact]
    public void SpeedAndHitPowerTogglesLeaveNothingBehindWhenSwitchedOff()
    {
        AddGameManagers();
        PlayerManager player = PlayerManager.Instance!;

        Cheats.SetSpeed(true);
        Cheats.SetHitPower(true);
        // The speed cheat works through a multiplier on the player, the hit power cheat through a
        // named modifier, so switching off must restore 1 and remove the modifier.
        Assert.Equal(4f, player.speedCheatMult);
        Assert.True(player.attackPower.HasModifier("OneBlow", ModChar.ModLevel.Cur));

        Cheats.SetSpeed(false);
        Cheats.SetHitPower(false);

        Assert.Equal(1f, player.speedCheatMult);
        Assert.False(player.attackPower.HasModifier("OneBlow", ModChar.ModLevel.Cur));
        Assert.False(player.speedMaximum.HasModifier("Haste", ModChar.ModLevel.Base));
    }

    /// <summary>
    /// The cheat changes the frame rate target between 60 and 30, while the stored fpsLock setting
    /// stays true; otherwise trying the cheat would alter the player's saved choice.
    /// </summary>
    [Fact]
    public void LimitFpsSetsTheTargetWithoutTouchingTheSetting()
    {
        Cheats.LimitFps(false);
        Assert.Equal(60, Screen.TargetFrameRate);

        Cheats.LimitFps(true);

        Assert.Equal(30, Screen.TargetFrameRate);
        Assert.True(rig.Settings.fpsLock);
    }

    [Fact]
    public void TheLevelUpCheatWithoutBonusAddsTheMissingExperiencePlusOne()
    {
        AddGameManagers();
        PlayerManager player = PlayerManager.Instance!;
        player.level = 3;
        player.curExperience = 100f;
        // Held at 1 so that the amount gained can be worked out from the missing experience alone.
        player.cheerfulSpendSpeed.StartValue = 1f;
        // Taken before the cheat runs, because levelling up changes both numbers it is made from.
        float missing = player.LevelUpExperience - player.curExperience;
        var gains = new List<(float, int)>();
        PlayerManager.GotExperience += (_, e) => gains.Add((e.experience, e.levelUps));

        Cheats.LevelUp(1);

        // The gain is the missing amount plus one, rounded up: 50.5 missing would give 52. It must
        // arrive as a single event with one level gained.
        Assert.Equal(new[] { (MathF.Ceiling(missing + 1f), 1) }, gains);
        Assert.Equal(4, player.level);
    }

    /// <summary>
    /// Three levels from level 1 end at level 4 in one call, so the experience needed has to be
    /// summed level by level.
    /// </summary>
    [Fact]
    public void LevelUpForSeveralLevelsAddsEachLevelsExperience()
    {
        AddGameManagers();
        PlayerManager player = PlayerManager.Instance!;
        player.level = 1;
        player.cheerfulSpendSpeed.StartValue = 1f;

        Cheats.LevelUp(3);

        // One point past the third level, give or take the rounding up of the gain.
        Assert.Equal(4, player.level);
        Assert.InRange(player.curExperience, 1f, 2f);
    }

    [Fact]
    public void AGrowingChildTwoLevelsBelowThePlayerGetsOnePortion()
    {
        AddGameManagers();
        FamilyManager family = FamilyManager.Instance!;
        PlayerManager player = PlayerManager.Instance!;
        // A child condition at level 5 and the next at 10 put the player's level 7 two levels past
        // the first. These entries and the stage schemes are in place before the child is made.
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 5 });
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 10 });
        family.familyMemberSchemes.Add(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildStartStage, stageUpExperience = 200f });
        family.familyMemberSchemes.Add(new FamilyMemberScheme { id = FamilyMemberScheme.Id.ChildMidStage, stageUpExperience = 200f });
        family.MakeChild(false);
        player.level = 7;

        Cheats.AddChildLevels(1);

        FamilyManager.FamilyMemberData child = Assert.Single(family.familySaveData);
        Assert.Equal(FamilyMemberScheme.Id.ChildStartStage, child.schemeId);
        // The portion of 100 is below the 200 needed for the next stage, so the child also keeps
        // its starting stage.
        Assert.Equal(100f, child.experience);
    }

    [Fact]
    public void ClearSaveStopsSavingUntilSwitchedOff()
    {
        rig.Save.SaveToLocal();
        // A save may still be in writing when SaveToLocal returns, so pending writes are finished
        // before the folder is read.
        rig.Save.FinishPendingWrites();
        Assert.NotEmpty(Directory.GetFiles(rig.Folder, "SaveData*"));

        // Switching on deletes the existing files and also blocks later saves, which the next save
        // checks by leaving the folder empty.
        Cheats.SwitchClearSave(true);
        Assert.Empty(Directory.GetFiles(rig.Folder, "SaveData*"));
        rig.Save.SaveToLocal();
        Assert.Empty(Directory.GetFiles(rig.Folder, "SaveData*"));

        // Switching off restores nothing by itself; a file appears again only with the next save.
        Cheats.SwitchClearSave(false);
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        Assert.NotEmpty(Directory.GetFiles(rig.Folder, "SaveData*"));
    }

    /// <summary>
    /// Makes a bare canvas as parent for the panels under test. Each call creates another one, so a
    /// test that needs a single canvas must keep the result.
    /// </summary>
    private static GameObject Canvas()
    {
        var canvas = new GameObject("UI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// The size gives the image an area that a tap can hit, and the switcher sits on the same
    /// object to receive it. One frame is run before the panel is handed out for tapping.
    /// </summary>
    private Image LevelPanel()
    {
        GameObject canvas = Canvas();
        RectTransform box = RectTransform.Create("LevelPanel", canvas.Transform);
        box.SizeDelta = new Vector2(200f, 100f);
        Image image = box.GameObject.AddComponent<Image>();
        box.GameObject.AddComponent<DevModeSwitcher>();
        rig.Frame.StepFreely(1);
        return image;
    }

    /// <summary>
    /// Goes through the host's click and not straight to a handler, so the target must be laid out
    /// and reachable by the pointer.
    /// </summary>
    private void Tap(Graphic target) => rig.Frame.Host.Click(target.RectTransform);

    private void Idle(float seconds) => rig.Frame.Host.StepSeconds(seconds);

    /// <summary>
    /// Adds the managers that the player, family, resource, skin and talent cheats act on. Call it
    /// before the cheat and before reading any of their instances.
    /// </summary>
    private void AddGameManagers()
    {
        Transform root = Managers.Instance!.Transform;
        new GameObject("FamilyManager", root).AddComponent<FamilyManager>();
        new GameObject("PlayerManager", root).AddComponent<PlayerManager>();
        new GameObject("ResourceManager", root).AddComponent<ResourceManager>();
        new GameObject("SkinManager", root).AddComponent<SkinManager>();
        new GameObject("TalentManager", root).AddComponent<TalentManager>();
    }

    /// <summary>
    /// Turns a name from Actions into a direct call, since the theory data carries only text.
    /// Cheats that take an argument get a fixed one here, and the expected lines depend on it:
    /// LimitFps(true), for example, must log 30.
    /// </summary>
    private void Run(string action)
    {
        switch (action)
        {
            case nameof(CheatManager.FullRestore): Cheats.FullRestore(); break;
            case nameof(CheatManager.TakeDamage): Cheats.TakeDamage(); break;
            case nameof(CheatManager.AddCoins): Cheats.AddCoins(); break;
            case nameof(CheatManager.GetKeyAndChest): Cheats.GetKeyAndChest(); break;
            case nameof(CheatManager.LevelUpWithFamily): Cheats.LevelUpWithFamily(); break;
            case nameof(CheatManager.AddChildExperience): Cheats.AddChildExperience(); break;
            case nameof(CheatManager.IncTimeScale): Cheats.IncTimeScale(); break;
            case nameof(CheatManager.DecTimeScale): Cheats.DecTimeScale(); break;
            case nameof(CheatManager.ResetTimeScale): Cheats.ResetTimeScale(); break;
            case nameof(CheatManager.SwitchClearSave): Cheats.SwitchClearSave(true); break;
            case nameof(CheatManager.GetTalentsPriorityLevel): Cheats.GetTalentsPriorityLevel(); break;
            case nameof(CheatManager.CompleteQuest): Cheats.CompleteQuest(); break;
            case nameof(CheatManager.SetUndying): Cheats.SetUndying(true); break;
            case nameof(CheatManager.GetAllSkins): Cheats.GetAllSkins(); break;
            case nameof(CheatManager.SetHitPower): Cheats.SetHitPower(true); break;
            case nameof(CheatManager.SetSpeed): Cheats.SetSpeed(true); break;
            case nameof(CheatManager.LimitFps): Cheats.LimitFps(true); break;
            case nameof(CheatManager.ChangeBoss): Cheats.ChangeBoss(true); break;
            case nameof(CheatManager.RespawnEnemies): Cheats.RespawnEnemies(); break;
            case nameof(CheatManager.ResetSpells): Cheats.ResetSpells(); break;
            case nameof(CheatManager.SleepTimerToZero): Cheats.SleepTimerToZero(); break;
            case nameof(CheatManager.LevelUpSpell): Cheats.LevelUpSpell("Fireball"); break;
            // An action added to the data without a case here fails loudly instead of passing
            // through without running anything.
            default: throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }
}
