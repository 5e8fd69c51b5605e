using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: the sounds of the spells and of the family are heard where they play, never asked of a switched-off object.</summary>
public sealed class SpellAndFamilySoundsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SpellAndFamilySoundsInPlayTests()
    {
        GameRandom.Seed(11);
        host.BootToMenu();
        host.PlayToMainScene();
    }

    public void Dispose() => host.Dispose();

    private IEnumerable<string> SilencedWarnings => host.Warnings.Where(w => w.Contains("cannot play", StringComparison.Ordinal));

    [Fact]
    public void TheIceShieldRisesWithoutItsBlowTickAndTicksOnEveryBlowWhileItStands()
    {
        Player wolf = PlayerSpawner.Player!;
        ShieldSpell shield = wolf.SpellController!.Get<ShieldSpell>()!;
        shield.SpellData.conditions = SpellCondition.None;
        shield.LevelUp(3, ResourceOrigin.Cheat);
        host.StepSeconds(1f);
        AudioSource tick = wolf.SpellController.ShieldVFXEffect!.Transform.Find("Shell/HitSound")!.GameObject.GetComponent<AudioSource>()!;
        Assert.False(tick.IsPlaying);

        wolf.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1f, null);
        Assert.True(tick.IsPlaying);

        // Down and up again: the second rising does not ask the switched-off shell for the tick either.
        shield.Stop();
        host.StepSeconds(2f);
        shield.LevelUp(3, ResourceOrigin.Cheat);
        host.StepSeconds(1f);
        Assert.Empty(SilencedWarnings);
    }

    [Fact]
    public void ACubsSpiritsAndItsCallsPlayOnTheModelItShows()
    {
        Player wolf = PlayerSpawner.Player!;
        NatureSpiritsSpell spirits = wolf.SpellController!.Get<NatureSpiritsSpell>()!;
        spirits.SpellData.conditions = SpellCondition.None;
        spirits.LevelUp(3, ResourceOrigin.Cheat);
        Assert.True(FamilyManager.Instance!.MakeChild(false));
        host.StepSeconds(1f);
        FamilyMember cub = FamilySpawner.Instance!.SpawnedFamily.Single(m => !m.IsAdult);

        // Hurt, the cub is healed by spirits that show and hum on its own body.
        cub.DamageTaker!.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, cub.DamageTaker.MaxHealth * 0.5f, null);
        host.StepSeconds(1f);
        VFXEffect onCub = spirits.EffectOf(cub.DamageTaker)!;
        Assert.True(onCub.GameObject.ActiveInHierarchy);
        Assert.True(onCub.GetComponentInChildren<AudioSource>(true)!.IsPlaying);

        // Its call for food is heard from it.
        VFXEffect call = SFXManager.Instance!.puppyDemandSFX!;
        call.Play(null, cub.GetComponent<VFXTarget>(), null);
        Assert.True(call.GameObject.ActiveInHierarchy);
        Assert.True(call.GetComponentInChildren<AudioSource>(true)!.IsPlaying);
        Assert.Empty(SilencedWarnings);
    }
}
