/*
 * Checks how damage, healing, respawn and critical hits act on one family member, the spouse that
 * a FamilyRig builds. The constructor settles the rig and keeps the spouse's damage taker; xUnit
 * builds a new instance for each test, so no health carries over through these fields. A test sets
 * a health or a healing rate, lands damage through Hit or steps simulated time, then reads the
 * health back.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A member's fighting parts: the surrender floor, no harm while the wolf is down, regeneration, vampirism and respawn.</summary>
public sealed class FamilyFightingTests : IDisposable
{
    private readonly FamilyRig rig = new();
    private readonly FamilyMember spouse;
    private readonly FamilyMemberDamageTaker taker;

    public FamilyFightingTests()
    {
        rig.Settle();
        spouse = rig.Spouse;
        taker = spouse.DamageTaker!;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AHitNeverTakesAMemberBelowItsSurrenderHealth()
    {
        rig.StartFight();
        Assert.Equal(100f, taker.MaxHealth);
        taker.SetupCurHealth(12f);

        // The first hit would leave 12 - 50 = -38, but health stops at 5, the floor for a maximum
        // of 100. The second starts on that floor and shows that an injured member can't be worn
        // down further.
        Hit(50f);
        Assert.Equal(5f, taker.CurHealth, 3);
        Assert.True(taker.IsInjured);
        Hit(50f);
        Assert.Equal(5f, taker.CurHealth, 3);
        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);
    }

    [Fact]
    public void WithTheUndyingCheatAMemberStopsOnePointAboveItsSurrender()
    {
        rig.StartFight();
        rig.Players.undying = true;

        Hit(500f);

        // One point above the floor of 5, so the member doesn't count as injured.
        Assert.Equal(6f, taker.CurHealth, 3);
        Assert.False(taker.IsInjured);
    }

    [Fact]
    public void NoHitLowersAMemberWhileTheWolfIsDown()
    {
        rig.Player!.DamageTaker!.Die(false);

        Hit(40f);

        Assert.Equal(100f, taker.CurHealth);
    }

    [Fact]
    public void OutOfAFightAMemberHealsAtTheFlockRateAndIsNoLongerInjured()
    {
        rig.Creatures.playerFlockHealthRegen.StartValue = 1f;
        Squad squad = rig.StartFight();
        Hit(500f);
        Assert.True(taker.IsInjured);
        // Two seconds at one point a second would give 7; a member injured in a fight stays at 5.
        rig.Host.StepSeconds(2f);
        Assert.Equal(5f, taker.CurHealth, 3);

        Howlwood.Game.Tests.Combat.CombatRig.SetInCombat(squad, false);
        // Refreshes the wolf's combat state once the squad is out of combat, so the next ten
        // seconds heal: 5 + 10 = 15.
        rig.Player!.DamageDealer!.UpdateInCombatState();
        rig.Host.StepSeconds(10f);
        Assert.False(taker.IsInjured);
        Assert.Equal(15f, taker.CurHealth, 0);
        // Ninety more points would make 105, so this also shows healing stopping at the maximum.
        rig.Host.StepSeconds(90f);
        Assert.Equal(100f, taker.CurHealth);
    }

    [Fact]
    public void OutOfAFightThePackHealsOnePointASecondFromTheStart()
    {
        Assert.Equal(1f, rig.Creatures.playerFlockHealthRegen.CurValue);
        taker.SetupCurHealth(50f);

        rig.Host.StepSeconds(2f);

        Assert.Equal(52f, taker.CurHealth, 1);
    }

    [Fact]
    public void InAFightOnlyAnUninjuredMemberHealsAtTheCombatRate()
    {
        rig.Creatures.playerFlockCombatHealthRegen.StartValue = 2f;
        rig.StartFight();
        taker.SetupCurHealth(50f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(52f, taker.CurHealth, 1);

        Hit(500f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(5f, taker.CurHealth, 3);
    }

    [Fact]
    public void VampirismHealsByItsShareOfTheHit()
    {
        rig.Creatures.playerPackVampirism.StartValue = 10f;
        taker.SetupCurHealth(50f);
        spouse.DamageDealer!.HealByVampirism(30f);

        // Ten percent of a 30 point hit is 3, so 50 becomes 53.
        Assert.Equal(53f, taker.CurHealth, 3);
    }

    [Fact]
    public void TheWolfsRespawnBringsEveryMemberBackToFullHealth()
    {
        rig.StartFight();
        Hit(500f);

        PlayerSpawner.Respawn();

        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);
        Assert.Equal(100f, taker.CurHealth);
    }

    [Fact]
    public void AMembersCritChanceIsItsArchetypesAndItsCritsDoubleTheDamage()
    {
        FamilyMemberDamageDealer dealer = spouse.DamageDealer!;

        Assert.Equal(7f, dealer.CritChancePercent);
        Assert.Equal(100f, dealer.CritDamageMod);
        Assert.Equal(spouse.SaveData!.CurAttackPower, dealer.AttackPower);
    }

    private void Hit(float damage) => taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, damage, null);
}
