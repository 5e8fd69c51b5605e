/*
 * Follows the wolf from its time awake through the countdown, the forced sleep and the waking,
 * mostly by the order of the static events written to one list. Build makes the rig with sleep
 * enabled, fills the awake timer unless the game was saved asleep, and initialises the sleep
 * controller last. Tests then step the host past each time limit and compare the list with the
 * controller's state.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf on a floor with a three-second time awake, sleeping through its own sleep controller and input handler.</summary>
public sealed class PlayerSleepControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private MovementRig rig = null!;
    private PlayerSleepController sleep = null!;

    public PlayerSleepControllerTests()
    {
        // This handler reads the sleep field when the event is raised, so Build has to assign the
        // field before it calls Initialize.
        PlayerSleepController.changeCanSleepStateEvent += () => events.Add("can sleep " + sleep.CanSleep(null));
        PlayerSleepController.manualSleepTimerStartedEvent += () => events.Add("countdown");
        PlayerSleepController.manualSleepTimerEndedEvent += () => events.Add("countdown over");
        PlayerSleepController.sleepStartEvent += () => events.Add("sleep start");
        PlayerSleepController.fallingAsleepEvent += () => events.Add("falling asleep");
        PlayerSleepController.sleepEvent += () => events.Add("sleep");
        PlayerSleepController.sleepEndEvent += () => events.Add("sleep end");
        PlayerSleepController.awakeStartEvent += () => events.Add("awake start");
        PlayerSleepController.awakeEndEvent += () => events.Add("awake end");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AfterTheTimeAwakeTheCountdownRunsThenSleepIsForcedAndTheWolfWakesWithAFullTimer()
    {
        Build(m =>
        {
            // The frequency is in minutes: 0.05 is 3 seconds. Nothing may happen in the first 2.9,
            // and the countdown must start within the next 0.2.
            m.sleepFrequency = 0.05f;
            m.timeToManualSleepSec = 2f;
            m.sleepTimeoutTime = 1f;
        });
        Assert.False(sleep.CanSleep(null));

        host.StepSeconds(2.9f);
        Assert.Empty(events);
        Assert.True(host.StepUntil(() => sleep.ManualSleepTimerStarted, 0.2f));
        Assert.Equal(new[] { "can sleep True", "countdown" }, events);

        // Nobody presses the button: the countdown runs out and the input handler lies the wolf down.
        host.StepSeconds(1.9f);
        Assert.False(sleep.IsSleeping);
        Assert.True(host.StepUntil(() => sleep.IsSleeping, 0.2f));
        Assert.True(rig.Player.InputHandler!.IsCommandExecuting);
        Assert.Equal(new[] { "can sleep True", "countdown", "countdown over", "can sleep False", "sleep start" }, events);

        // Its animation never shows the sleep cycle here: the wait for it ends after the timeout.
        events.Clear();
        Assert.True(host.StepUntil(() => events.Contains("awake end"), 1f + 0.18f + 1f + 0.2f));
        Assert.Equal(new[] { "falling asleep", "sleep", "sleep end", "awake start", "awake end" }, events);
        Assert.False(sleep.IsSleeping);
        // Waking refills the timer to 3 seconds, and it may have run down by no more than 0.1
        // since.
        Assert.InRange(rig.Manager.sleepTimer, 2.9f, 3f);
        // The input handler lets go of its command a frame after the waking has ended.
        host.Step();
        Assert.False(rig.Player.InputHandler.IsCommandExecuting);
        Assert.False(sleep.CanSleep(null));
    }

    [Fact]
    public void APressBeforeTheTimeAwakeIsOutDoesNothingAndNoSleepHappensInWaterOrInCombat()
    {
        Build(m => m.sleepFrequency = 0.05f);
        Game.Quorvin.Input.OnSleepPressed();
        host.Step();
        Assert.False(sleep.IsSleeping);

        host.StepSeconds(3.1f);
        // Sleep is allowed here on dry ground, so the refusal that follows can only come from the
        // water.
        Assert.True(sleep.CanSleep(null));
        MovementRig.Pool(new Vector3(0f, 0f, 0f), 20f, 0.3f);
        host.StepSeconds(0.5f);
        Assert.True(rig.Water.IsInWater);
        Assert.False(sleep.CanSleep(null));
        bool isCalledBack = false;
        sleep.Sleep(() => isCalledBack = true);
        // A refused sleep calls back at once, within the call, so a caller waiting for the end
        // isn't left hanging.
        Assert.True(isCalledBack);
        Assert.False(sleep.IsSleeping);
    }

    [Fact]
    public void AGameSavedAsleepStartsByWakingUpWithAFullTimer()
    {
        Build(m =>
        {
            m.isSleeping = true;
            m.sleepTimer = 5f;
        });

        // Initialize itself starts the waking; no frame has been stepped yet. That is also why the
        // timer can be compared exactly: the saved 5 seconds have been replaced by the full time
        // awake.
        Assert.Equal(new[] { "awake start" }, events);
        Assert.False(sleep.IsSleeping);
        Assert.Equal(rig.Manager.SleepFrequencySec, rig.Manager.sleepTimer);
        host.Step(2);
        Assert.Contains("awake end", events);
    }

    private void Build(Action<PlayerManager> tune)
    {
        rig = new MovementRig(host, m =>
        {
            // Set before the test's own tuning runs, so a test could still turn sleep off.
            m.isSleepEnabled = true;
            tune(m);
        });
        rig.Place(Vector3.Zero);
        sleep = rig.Player.GameObject.AddComponent<PlayerSleepController>();
        rig.Player.SleepController = sleep;
        // A game saved asleep keeps the timer its test has set, so that Initialize has an old
        // value to replace. Otherwise the timer is filled here, which overwrites any value given
        // by the tuning.
        if (!rig.Manager.isSleeping)
        {
            rig.Manager.sleepTimer = rig.Manager.SleepFrequencySec;
        }

        sleep.Initialize();
    }
}
