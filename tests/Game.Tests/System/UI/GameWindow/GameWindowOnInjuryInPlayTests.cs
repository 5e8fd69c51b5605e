using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: an injured wolf closes the game window at once; the end of the injury brings it back unless another window is open.</summary>
public sealed class GameWindowOnInjuryInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameWindowOnInjuryInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    private static GameWindow Game => GameWindow.Instance!;

    private static DamageTaker Wolf => PlayerSpawner.Player!.DamageTaker!;

    [Fact]
    public void TheBlowThatInjuresTheWolfClosesTheGameWindowAndAHealBeforeTheOfferOpensItAgain()
    {
        Assert.True(Game.IsOpened);

        Injure();

        // In the same frame: no button of the game window can be pressed any more.
        Assert.True(Wolf.IsInjured);
        Assert.False(Game.IsOpened);
        Assert.False(Game.GameObject.ActiveInHierarchy);
        host.StepSeconds(1f);
        Assert.False(Game.IsOpened);
        Assert.False(SecondBreathWindow.Instance!.IsOpened);

        Wolf.Heal(Wolf.MaxHealth * 0.5f);

        Assert.True(Game.IsOpened);
        Assert.True(Game.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AnInjuryEndedWhileAnotherWindowIsOpenLeavesTheGameWindowClosed()
    {
        Injure();
        MapWindow.Instance!.Open();
        Assert.False(Game.IsOpened);

        Wolf.Heal(Wolf.MaxHealth * 0.5f);
        host.Step();

        Assert.True(MapWindow.Instance.IsOpened);
        Assert.False(Game.IsOpened);
    }

    private static void Injure()
        => Wolf.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, Wolf.MaxHealth * 10f, null);
}
