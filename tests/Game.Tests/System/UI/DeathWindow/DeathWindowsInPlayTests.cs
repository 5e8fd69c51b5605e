/*
 * Follows the wolf's fall in the booted main scene: the second-breath offer, its countdown, the
 * death scene and the revival. The constructor boots the scene, waits for a rewarded advert to
 * load and starts counting respawns. Both tests call WoundToTheOffer to reach the open offer, then
 * decline it by Back or Escape and check the death window that follows.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: the wolf falls, the second-breath offer counts down, and the death scene revives it.</summary>
public sealed class DeathWindowsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<Action<bool>> adverts = new();
    private int respawns;

    public DeathWindowsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Assert.True(host.StepUntil(() => AdsController.Instance!.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool loaded) && loaded, 20f));
        PlayerSpawner.PlayerRespawned += () => respawns++;
    }

    public void Dispose() => host.Dispose();

    private static SecondBreathWindow Breath => SecondBreathWindow.Instance!;

    private static DeathWindow Death => DeathWindow.Instance!;

    private static DamageTaker Wolf => PlayerSpawner.Player!.DamageTaker!;

    [Fact]
    public void TheOfferCountsDownFromNineAndDecliningLeadsToTheDeathSceneWhichFadesTheSoundAndRevivesTheWolf()
    {
        WoundToTheOffer();
        Assert.Equal("9", Breath.countText!.Content);
        // A little over one second, so the countdown has passed one tick but not two: 9 becomes 8.
        host.StepSeconds(1.02f);
        Assert.Equal("8", Breath.countText.Content);

        Breath.Back();

        Assert.True(Death.IsOpened);
        Assert.False(Breath.IsOpened);
        Assert.NotEqual(DamageTaker.LifeState.Alive, Wolf.CurLifeState);
        host.StepSeconds(1f);
        // One second in, the volume must be at least a tenth below the full 1 that is back at the
        // end; the range leaves the exact curve of the fade open.
        Assert.InRange(SettingsManager.Instance!.MasterVolume, 0f, 0.9f);

        Assert.True(host.StepUntil(() => GameWindow.Instance!.IsOpened, 5f));
        Assert.Equal(DamageTaker.LifeState.Alive, Wolf.CurLifeState);
        Assert.Equal(1, respawns);
        Assert.Equal(1f, SettingsManager.Instance.MasterVolume, 3);

    }

    [Fact]
    public void ACubOwedWhileTheOfferCountsDownIsNotMadeOverItAndEscapeStillLeadsToTheDeathScene()
    {
        WoundToTheOffer();
        int makings = 0;
        PlayerFamilyCreator.MakingChildStarted += (_, _) => makings++;

        // The wolf reaches the level of its next cub while the offer is on the screen.
        PlayerManager.Instance!.level = FamilyManager.Instance!.LevelForNewChild;
        // Gives the owed cub a second to start, well inside the countdown from nine, so the offer
        // is still the current window.
        host.StepSeconds(1f);
        Assert.Equal(0, makings);
        Assert.Same(Breath, Window.CurWindow);

        host.PressKey(Key.Escape);
        Assert.True(Death.IsOpened);
        Assert.Equal(0, makings);
    }

    private void WoundToTheOffer()
    {
        // Ten times the maximum health leaves a wide margin for anything that lessens the damage.
        // The offer may not open at once, hence the wait of up to 10 seconds.
        Wolf.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, Wolf.MaxHealth * 10f, null);
        Assert.True(host.StepUntil(() => Breath.IsOpened, 10f), "the second-breath offer should open");
    }
}
