/*
 * Checks whom NatureSpiritsSpell heals, how fast, and when its effects appear and go. Healing is
 * measured through the Healed event, which gives the taker and the rise in health, or through the
 * taker's health itself. SpellRig sets the wolf's own regeneration to zero, so a rise in the
 * wolf's health comes from the spell. Members of the flock are either found at the level-up or
 * added by JoinFlock.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class NatureSpiritsSpellTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly NatureSpiritsSpell spirits;

    public NatureSpiritsSpellTests()
    {
        spirits = rig.Spell<NatureSpiritsSpell>();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AtLevelOneNineSecondsOfActingHealFifteenPercentOfTheWolfsHealth()
    {
        DamageTaker wolf = rig.Player.DamageTaker!;
        wolf.CurHealthPart = 0.5f;
        float healed = 0f;
        // The event reports every taker the spell heals, so rises that are not the wolf's are
        // counted as zero.
        NatureSpiritsSpell.Healed += (_, taker, rise) => healed += ReferenceEquals(taker, wolf) ? rise : 0f;
        spirits.LevelUp(1, ResourceOrigin.Cheat);

        rig.Run(9f);

        // Half health leaves room for the whole gain: 0.5 + 0.15 = 0.65, so nothing is cut off at
        // full health.
        Assert.Equal(0.15f * wolf.MaxHealth, healed, 1);
        Assert.Equal(0.65f, wolf.CurHealthPart, 2);
        NatureSpiritsVFXA look = spirits.EffectOf(wolf)!.GetComponentInChildren<NatureSpiritsVFXA>()!;
        Assert.True(look.IsShown);
        Assert.True(look.mainParticles!.IsEmitting && look.mainParticles.IsEmissionEnabled);
        Assert.True(look.mainParticles.ParticleCount > 0);
    }

    [Fact]
    public void AnInjuredMemberIsNotHealedAndItsSpiritsDoNotShow()
    {
        FamilyMember cub = CombatRig.Member("Cub", CombatRig.Scheme(FamilyMemberScheme.Id.ChildMidStage), new Vector3(2f, 0f, 0f));
        // SpellRig.Creature adds this component to its creatures, but the cub comes from CombatRig
        // and has to be given it by hand.
        cub.GameObject.AddComponent<VFXTarget>();
        rig.Host.Step();
        DamageTaker taker = cub.DamageTaker!;
        spirits.LevelUp(1, ResourceOrigin.Cheat);
        Assert.Contains(taker, spirits.Flock);

        taker.CurHealthPart = 0.5f;
        Assert.True(spirits.NeedHeal(taker));
        // A member is hurt only down to its surrender health, and can be injured only in a fight or while the wolf is down.
        rig.Creature("Boar", new Vector3(9f, 0f, 0f));
        // Called directly so that the wolf counts as fighting at once, before the cub's health is
        // lowered to the point of injury.
        rig.Player.DamageDealer!.UpdateInCombatState();
        // InjureHealth is an amount and CurHealthPart a fraction, hence the division.
        taker.CurHealthPart = taker.InjureHealth / taker.MaxHealth;
        Assert.True(taker.IsInjured);
        float before = taker.CurHealth;
        rig.Run(3f);

        Assert.False(spirits.NeedHeal(taker));
        Assert.Equal(before, taker.CurHealth);
        NatureSpiritsVFXA look = spirits.EffectOf(taker)!.GetComponentInChildren<NatureSpiritsVFXA>()!;
        Assert.False(look.IsShown);
    }

    [Fact]
    public void ACompanionHealsByTheFlockMultiplierFasterThanTheWolf()
    {
        var squad = new Squad();
        rig.Allies.AddCompanion(squad, new Timer(600f, Timer.StartState.Full));
        NPC companion = rig.Creature("Companion", new Vector3(3f, 0f, 0f), false, squad, false);
        spirits.LevelUp(1, ResourceOrigin.Cheat);
        spirits.JoinFlock(companion.DamageTaker);
        rig.Spells.natureSpiritsFlockHealMult.StartValue = 1.5f;
        rig.Player.DamageTaker!.CurHealthPart = 0.2f;
        companion.DamageTaker!.CurHealthPart = 0.2f;

        // Healing is a share of the maximum, so equal maxima leave the multiplier as the sole
        // difference between the two rises. In 6 seconds the wolf gains about 0.1 of its health
        // and the companion 0.15; both start low enough not to fill up.
        companion.DamageTaker.MaxHealth = rig.Player.DamageTaker.MaxHealth;
        var rises = new Dictionary<DamageTaker, float>();
        NatureSpiritsSpell.Healed += (_, taker, rise) => rises[taker] = rises.GetValueOrDefault(taker) + rise;

        rig.Run(6f);

        // The creature's own regeneration is left out: only what the spell gave counts.
        Assert.Equal(1.5f, rises[companion.DamageTaker] / rises[rig.Player.DamageTaker], 2);
    }

    [Fact]
    public void APrayerWithAThirdOfTheSpellLeftHealsHalfTheWolfsHealthAndSpendsTheSpell()
    {
        rig.Spells.pray.StartValue = 1f;
        rig.Spells.prayHealthThreshold.StartValue = 10f;
        DamageTaker wolf = rig.Player.DamageTaker!;
        spirits.LevelUp(1, ResourceOrigin.Cheat);
        // 60 of the 90 seconds have run. Level 1 heals 0.15 in 9 seconds, so the 30 left are worth
        // 0.5 of the wolf's health.
        spirits.Timer.Restart(90f, 60f);
        wolf.CurHealthPart = 0.2f;

        // The prayer is answered inside this call, with no frame run. The blow takes the wolf from
        // 0.2 to about 0.1, and the 0.5 healed brings it to 0.6.
        wolf.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 15f, null);

        Assert.Equal(0, spirits.CurLevel);
        Assert.Equal(0.6f, wolf.CurHealthPart, 2);
    }

    [Fact]
    public void AMemberJoiningWhileTheSpellIsNotOwnedGetsItsSpiritsAtTheNextLevelUp()
    {
        NPC companion = rig.Creature("Companion", new Vector3(3f, 0f, 0f), false, null, false);
        // Joining is remembered even while the spell is not owned; the effect is made later, by
        // the level-up.
        spirits.JoinFlock(companion.DamageTaker);
        Assert.Null(spirits.EffectOf(companion.DamageTaker!));

        spirits.LevelUp(1, ResourceOrigin.Cheat);

        Assert.NotNull(spirits.EffectOf(companion.DamageTaker!));
        spirits.Stop();
        Assert.Null(spirits.EffectOf(companion.DamageTaker!));
    }
}
