/*
 * Follows the wolf's sleep on the real start-up, from the timer running out to the press that
 * starts it. Both tests write a small value to PlayerManager's sleepTimer instead of waiting out
 * the full period, then step until PlayerSleepController says that sleep is possible. The first
 * goes on to the save and the refilled timer on waking, and the second holds sleep back with a
 * family member's running command.
 */
namespace Howlwood.Game.Tests.Content;

/// <summary>The wolf sleeping in the generated world on the real start-up: the sleep is a save point.</summary>
public sealed class WolfSleepsInTheWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OnceItsTimeAwakeIsOutTheWolfSleepsOnAPressTheGameIsSavedAndItWakesWithAFullTimer()
    {
        var saves = new List<SaveManager.StorageType>();
        SaveManager.SaveStarted += (_, args) => saves.Add(args.storageType);
        int awakened = 0;
        PlayerSleepController.awakeEndEvent += () => awakened++;
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = HeadlessHost.FindPlayer()!.GetComponent<Player>()!;
        PlayerSleepController sleep = player.SleepController!;
        PlayerManager manager = PlayerManager.InstanceOrNull!;
        Assert.True(manager.IsSleepEnabled);
        // A new game starts with a full timer, and up to 60 seconds of it may have run off during
        // the start.
        Assert.InRange(manager.sleepTimer, manager.SleepFrequencySec - 60f, manager.SleepFrequencySec);

        manager.sleepTimer = 0.05f;
        Assert.True(host.StepUntil(() => sleep.ManualSleepTimerStarted, 5f), "sleep never became possible");
        // Saves made while starting are dropped, so the local save found below belongs to this
        // sleep.
        saves.Clear();
        Game.Quorvin.Input.OnSleepPressed();
        host.Step();
        Assert.True(sleep.IsSleeping);
        Assert.True(host.StepUntil(() => awakened == 1, 20f), "the wolf never woke");

        Assert.Contains(SaveManager.StorageType.Local, saves);
        Assert.False(sleep.IsSleeping);
        // The full period starts when waking starts; getting up takes a moment.
        Assert.InRange(manager.sleepTimer, manager.SleepFrequencySec - 3f, manager.SleepFrequencySec);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFamilyMemberWithACommandStillToCarryOutKeepsTheWolfFromLyingDown()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = PlayerSpawner.Player!;
        PlayerSleepController sleep = player.SleepController!;
        Assert.True(FamilyManager.Instance!.MakeChild(false));
        // The spouse may appear some frames after MakeChild has returned, so the test waits for it
        // before taking its controller.
        Assert.True(host.StepUntil(() => FamilySpawner.Instance?.SpawnedSpouse != null, 10f));
        FamilyMemberStateController spouse = FamilySpawner.Instance!.SpawnedSpouse!.StateController!;
        host.Step(3);
        var errand = new Errand();
        spouse.AddCommand(errand);
        // The command must really be running, or the refusals below would prove nothing about it.
        Assert.True(errand.IsExecuting);

        PlayerManager.Instance!.sleepTimer = 0.05f;
        // A second is well past the 0.05 left on the timer, so by now the errand is what holds
        // sleep back.
        host.StepSeconds(1f);
        Assert.False(sleep.CanSleep(null));
        Assert.False(sleep.ManualSleepTimerStarted);
        // The press itself is tried too, as it must not get round the refusal that CanSleep
        // reports.
        Game.Quorvin.Input.OnSleepPressed();
        host.Step();
        Assert.False(sleep.IsSleeping);

        // Once the errand is done the wolf may lie down.
        errand.IsDone = true;
        Assert.True(host.StepUntil(() => sleep.ManualSleepTimerStarted, 2f), "sleep should become possible once the member is free");
        Game.Quorvin.Input.OnSleepPressed();
        host.Step();
        Assert.True(sleep.IsSleeping);
    }

    // A command the member carries out until the test says it is done.
    private sealed class Errand : FamilyMemberStateController.CommandBase
    {
        public bool IsDone { get; set; }

        /// <summary>
        /// Ends only when the test sets IsDone, which keeps the member busy for as long as the test
        /// needs.
        /// </summary>
        public override bool IsEnded => IsDone;

        public override bool CanBeExecuted() => true;

        public override void OnComplete()
        {
        }

        public override void OnStartExecute()
        {
        }
    }
}
