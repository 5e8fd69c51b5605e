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
        Assert.InRange(manager.sleepTimer, manager.SleepFrequencySec - 60f, manager.SleepFrequencySec);

        manager.sleepTimer = 0.05f;
        Assert.True(host.StepUntil(() => sleep.ManualSleepTimerStarted, 5f), "sleep never became possible");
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
}
