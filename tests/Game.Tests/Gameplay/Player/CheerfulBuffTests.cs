/*
 * Checks the cheerfulness buff of the player: a pool that grants an experience bonus while it
 * lasts and is refilled by rest, by absence or by an advert. The constructor freezes the clock and
 * builds the manager with the buff beneath it while Awake is suspended. A test then sets the saved
 * state on the manager and calls Start, which brings the buff to life and applies the time away.
 * State set after Start acts on a running buff instead. Restore events are counted in restored,
 * and log messages are kept for the test of a bad modifier.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class CheerfulBuffTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private readonly List<(string Message, LogType Type)> logs = new();
    private readonly PlayerManager manager;
    private readonly CheerfulBuff buff;
    private int restored;

    public CheerfulBuffTests()
    {
        Log.MessageReceived += OnLog;
        // A fixed clock makes the time since the last session exact, so tests can sit right on the
        // 30-minute limit.
        CheerfulBuff.Now = () => Now;
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        // Awake is held back until the level and the modifier are in place; otherwise the
        // components would wake half configured.
        Runtime.SuspendAwake();
        var holder = new GameObject("PlayerManager", root.Transform);
        manager = holder.AddComponent<PlayerManager>();
        manager.level = 1;
        // The buff sits below the manager's object because it finds its manager among its parents.
        buff = new GameObject("CheerfulBuff", holder.Transform).AddComponent<CheerfulBuff>();
        // The modifier finds its characteristic by name, and nameof keeps that name right if the
        // member is renamed.
        buff.modifiers.Add(new PlayerBuff.Modifier(nameof(PlayerManager.experienceBonusPerc), 100f, ModChar.ValueType.Unit));
        Runtime.ResumeAwake();
        CheerfulBuff.CheerfulRestored += (_, _) => restored++;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    [Fact]
    public void TheVeryFirstStartFillsThePoolAndTurnsTheBuffOnWithoutARestoreEvent()
    {
        Start();

        Assert.Equal(3000f, manager.curCheerful);
        Assert.True(buff.IsTurnedOn);
        Assert.True(manager.isCheerfulnessInitialized);
        Assert.Equal(100f, manager.experienceBonusPerc.CurValue);
        // The first fill is a gift and not a recovery, so listeners must not hear of it.
        Assert.Equal(0, restored);
        Assert.Same(manager, Assert.Single(manager.Buffs).GetComponentInParent<PlayerManager>());
    }

    /// <summary>
    /// A refill needs 300 minutes of rest in total and at least 30 minutes away. 280 + 30 = 310
    /// passes; 280 + 29 is enough rest but too short an absence, as is 300 + 29; 240 + 30 = 270 is
    /// too little rest.
    /// </summary>
    [Theory]
    [InlineData(280f, 30f, true)]
    [InlineData(280f, 29f, false)]
    [InlineData(300f, 29f, false)]
    [InlineData(240f, 30f, false)]
    public void AnAbsenceRefillsAnEmptyPoolOnlyAfterEnoughRestAndLongEnoughAway(float restMinutes, float awayMinutes, bool isRefilled)
    {
        manager.isCheerfulnessInitialized = true;
        manager.curCheerful = 0f;
        manager.curRestTime = restMinutes * 60f;
        manager.LastSessionEndTime = Now.AddMinutes(-awayMinutes);

        Start();

        Assert.Equal(isRefilled, buff.IsTurnedOn);
        Assert.Equal(isRefilled ? 3000f : 0f, manager.curCheerful);
        Assert.Equal(isRefilled ? 1 : 0, restored);
        Assert.Equal(awayMinutes * 60f, buff.secondsInactiveAtGameStart, 1);
    }

    [Fact]
    public void AnAbsenceWithTheHalfSpentPoolCreditsAtMostHalfTheRestAndNeverRefills()
    {
        manager.isCheerfulnessInitialized = true;
        manager.curCheerful = 1500f;
        manager.LastSessionEndTime = Now.AddDays(-3);

        Start();

        Assert.Equal(1500f, manager.curCheerful);
        // The pool is half full, so rest is credited only up to half of 300 minutes, although
        // three days have passed.
        Assert.Equal(150f * 60f, manager.curRestTime, 1);
        Assert.True(buff.IsTurnedOn);
        Assert.Equal(0, restored);
    }

    [Fact]
    public void WhileTheBuffIsOffRealTimeOfPlayRefillsThePoolEvenWithTheGameStopped()
    {
        manager.isCheerfulnessInitialized = true;
        manager.LastSessionEndTime = Now;
        Start();
        // Rest stands half a second short of 300 minutes. The first quarter-second step must not
        // refill the pool, and the later ones must do so just once.
        manager.curRestTime = (300f * 60f) - 0.5f;
        // With the time scale at 0, only real time can move the rest forward.
        Time.TimeScale = 0f;

        Runtime.Step(0.25f);
        Assert.Equal(0, restored);
        Runtime.Step(0.25f);
        Runtime.Step(0.25f);

        Assert.Equal(1, restored);
        Assert.Equal((3000f, 0f), (manager.curCheerful, manager.curRestTime));
        Assert.True(buff.IsTurnedOn);
    }

    [Fact]
    public void TheCheerUpAdvertRefillsAtOnceAndNotAtTheEndLevel()
    {
        manager.isCheerfulnessInitialized = true;
        manager.LastSessionEndTime = Now;
        Start();
        Assert.False(buff.CanCheerUp);

        // The pool is refilled here even though CanCheerUp was false a moment ago, so the event
        // itself does not depend on that property.
        Input.InvokeCheeredUp(null);
        Assert.Equal((1, 3000f), (restored, manager.curCheerful));

        manager.Level = manager.endLevel;
        Input.InvokeCheeredUp(null);
        Assert.Equal((1, 0f), (restored, manager.curCheerful));
    }

    [Fact]
    public void TheEndLevelEmptiesThePoolForGood()
    {
        Start();

        // The Level property is used here, unlike the plain field in the constructor, because
        // setting it is what makes the buff react.
        manager.Level = manager.endLevel;

        Assert.False(buff.IsTurnedOn);
        Assert.Equal((0f, 0f), (manager.curCheerful, manager.curRestTime));
        Assert.Equal(0f, manager.experienceBonusPerc.CurValue);
        // Even a very long absence must add no rest once the end level is reached.
        buff.ApplyRestForInactivePeriod(100000f);
        Assert.Equal(0f, manager.curRestTime);
    }

    [Fact]
    public void AGainThatEmptiesThePoolTurnsTheBuffOff()
    {
        Start();
        manager.curCheerful = 20f;

        manager.AddExperience(50f, true, PlayerManager.ExperienceOrigin.Other);

        // The bonus is 100 percent, so 50 would earn another 50, but the pool holds only 20: 50 +
        // 20 = 70. That drains the pool and ends the buff.
        Assert.Equal(70f, manager.curExperience);
        Assert.False(buff.IsTurnedOn);
    }

    [Fact]
    public void ABuffTurnedOnTwiceKeepsOneModifierAndTurningOffAnOffBuffRaisesNothing()
    {
        Start();
        var changes = new List<bool>();
        PlayerBuff.StateChanged += (sender, _) => changes.Add(((PlayerBuff)sender!).IsTurnedOn);

        // The buff is already on after Start. Turning it on again still raises the event, but the
        // bonus stays at 100 and does not stack to 200.
        buff.TurnOn();
        Assert.Equal(100f, manager.experienceBonusPerc.CurValue);
        buff.TurnOff();
        buff.TurnOff();

        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(0f, manager.experienceBonusPerc.CurValue);
    }

    [Fact]
    public void AModifierNamingNoCharacteristicIsSkippedAndLoggedAndTheRestApplies()
    {
        // The bad modifier goes first, so the valid one after it is reached only if the loop
        // carries on past the error.
        buff.modifiers.Insert(0, new PlayerBuff.Modifier("noSuchCharacteristic", 5f, ModChar.ValueType.Unit));

        Start();
        buff.TurnOff();

        Assert.True(manager.isCheerfulnessInitialized);
        Assert.Contains(logs, l => l.Type == LogType.Error && l.Message.Contains("'noSuchCharacteristic'", StringComparison.Ordinal));
        Assert.Equal(0f, manager.experienceBonusPerc.CurValue);
        buff.TurnOn();
        Assert.Equal(100f, manager.experienceBonusPerc.CurValue);
    }

    /// <summary>
    /// Reading Instance is what initializes the buff, so saved state must be set before this call.
    /// The assertion also proves that the singleton is the buff built here.
    /// </summary>
    private void Start() => Assert.Same(buff, CheerfulBuff.Instance);

    private void OnLog(string message, string stackTrace, LogType type) => logs.Add((message, type));
}
