/*
 * Checks how the wolf's damage taker turns blows into lost health, injury, prayer, dropped items
 * and events. Each test gets its own host and FightRig, changes a few rig values, and then acts
 * through Taker, the rig's player damage taker. Some results are read straight after TakeDamage;
 * delayed ones need host.Step or host.StepSeconds first, because the tests move time on by hand.
 * The constructor turns passive regeneration off, and the regeneration test turns it on again for
 * itself.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Combat;

public sealed class PlayerDamageTakerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the rig
    /// builds its objects.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;

    public PlayerDamageTakerTests()
    {
        // Seeding comes before the rig is built, so that random draws during set-up repeat from
        // run to run.
        GameRandom.Seed(42);
        rig = new FightRig();
        // Without this, health regained while time is stepped could shift the exact health values
        // that the tests compare.
        rig.Players.healthRegen.StartValue = 0f;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private PlayerDamageTaker Taker => rig.Taker;

    /// <summary>
    /// Armour acts as a percentage held between 0 and 100. At 30, a blow of 10 is split into 3
    /// absorbed and 7 taken; 150 gives the same result as 100, and -20 the same as no armour, so
    /// negative armour does not enlarge the blow.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 7f, 3f)]
    [InlineData(100f, 10f, 0f, 10f)]
    [InlineData(150f, 10f, 0f, 10f)]
    [InlineData(-20f, 10f, 10f, 0f)]
    public void ArmourKeepsItsShareOfEveryBlow(float armor, float blow, float taken, float absorbed)
    {
        rig.Players.armor.StartValue = armor;
        var kept = new List<float>();
        PlayerDamageTaker.DamageAbsorbed += (_, args) => kept.Add(args.damageAbsorbed);

        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, blow, null);

        Assert.Equal(100f - taken, Taker.CurHealth, 3);
        // When nothing is absorbed the expected list is empty, so raising the event with a zero
        // amount would also fail here.
        Assert.Equal(absorbed > 0f ? new[] { absorbed } : Array.Empty<float>(), kept.Select(k => MathF.Round(k, 3)));
    }

    /// <summary>
    /// With the threshold at 30, 50 - 40 would leave 10 and is held at 30. A wolf already at 20
    /// loses nothing to a blow of 5, but is not lifted to 30 either. 80 - 10 stays above the
    /// threshold, so the blow lands in full.
    /// </summary>
    [Theory]
    [InlineData(50f, 40f, 30f)]
    [InlineData(20f, 5f, 20f)]
    [InlineData(80f, 10f, 70f)]
    public void PrayHoldsTheHealthAtItsThreshold(float health, float blow, float expected)
    {
        SpellManager spells = CombatRig.Manager<SpellManager>();
        spells.pray.StartValue = 1f;
        spells.prayHealthThreshold.StartValue = 30f;
        var controller = rig.Player.GameObject.AddComponent<PlayerSpellController>();
        rig.Player.SpellController = controller;
        var spirits = new NatureSpiritsSpell();
        var data = new NatureSpiritsData();
        spirits.Initialize(data);
        data.levelCurrent = 1;
        controller.Spells.Add(spirits);
        Taker.SetupCurHealth(health);
        int prayed = 0;
        PlayerDamageTaker.PrayActivated += (_, _) => prayed++;

        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, blow, null);

        Assert.Equal(expected, Taker.CurHealth, 3);
        // Prayer is due when the unprotected result would fall below 30, which includes the row
        // that starts below it.
        Assert.Equal(health - blow < 30f ? 1 : 0, prayed);
    }

    /// <summary>
    /// A blow of 500 against 100 health stops at 1, which is one percent, and the wolf stays Alive
    /// but injured. Death comes only later, when the second breath attempt fails.
    /// </summary>
    [Fact]
    public void ABigBlowLeavesExactlyOnePercentAndInjuresThenSecondBreathIsTriedOnce()
    {
        int attempts = 0;
        PlayerSecondBreath.SecondBreathFailed += (_, _) => attempts++;

        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        Assert.Equal(1f, Taker.CurHealth, 4);
        Assert.True(Taker.IsInjured);
        Assert.Equal(DamageTaker.LifeState.Alive, Taker.CurLifeState);
        // No attempt may have been made after 1.9 seconds, and one must have been made by 2.2,
        // which brackets the delay.
        host.StepSeconds(1.9f);
        Assert.Equal(0, attempts);
        host.StepSeconds(0.3f);

        // No advert is loaded: the attempt fails and the wolf dies at once.
        Assert.Equal(1, attempts);
        Assert.NotEqual(DamageTaker.LifeState.Alive, Taker.CurLifeState);
        // Three more seconds show that a failed attempt is not repeated.
        host.StepSeconds(3f);
        Assert.Equal(1, attempts);
    }

    [Fact]
    public void TheUndyingCheatKeepsOnePointAboveTheFloor()
    {
        rig.Players.undying = true;

        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        // The floor for the same blow is 1, so the cheat leaves 1 + 1 = 2, and that extra point
        // keeps the wolf out of the injured state.
        Assert.Equal(2f, Taker.CurHealth, 4);
        Assert.False(Taker.IsInjured);
    }

    /// <summary>
    /// Over ten seconds, 0.5 per second heals 5 out of combat and nothing in combat. With a combat
    /// rate of 1 the gain is 10, not 15: the combat rate replaces the normal one instead of adding
    /// to it.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 5f)]
    [InlineData(false, 1f, 10f)]
    public void RegenerationStopsInCombatUnlessCombatRegenerationIsSet(bool isOutOfCombat, float combatRegen, float healed)
    {
        rig.Players.healthRegen.StartValue = 0.5f;
        rig.Players.combatHealthRegen.StartValue = combatRegen;
        var enemies = new Squad();
        rig.Creature("Boar", enemies, new Vector3(0f, 0f, 20f));
        CombatRig.SetInCombat(enemies, !isOutOfCombat);
        Taker.SetupCurHealth(50f);
        host.Step();
        // The baseline is read after the step, so anything healed during that step is left out of
        // the measured gain.
        float before = Taker.CurHealth;

        host.StepSeconds(10f);

        Assert.Equal(healed, Taker.CurHealth - before, 1);
    }

    /// <summary>
    /// The cause decides, not the damage: both rows deal 5 in the same fight, yet LoseHealth leaves
    /// the item in place.
    /// </summary>
    [Theory]
    [InlineData(DamageTaker.DamageCause.AttackedByOther, true)]
    [InlineData(DamageTaker.DamageCause.LoseHealth, false)]
    public void ABlowInAFightDropsTheCarriedItem(DamageTaker.DamageCause cause, bool isDropped)
    {
        var enemies = new Squad();
        rig.Creature("Boar", enemies, new Vector3(0f, 0f, 20f));
        CombatRig.SetInCombat(enemies, true);
        var picker = rig.Player.GameObject.AddComponent<PlayerItemPicker>();
        var holder = rig.Player.GameObject.AddComponent<Holder>();
        rig.Player.Picker = picker;
        rig.Player.Holder = holder;
        host.Step();
        Item stick = new GameObject("Stick").AddComponent<Item>();
        holder.Hold(stick);
        picker.Pick(stick);
        Assert.True(picker.HasPickedItem);

        Taker.TakeDamage(cause, DamageTaker.DamageTypes.Physical, 5f, null);

        Assert.Equal(!isDropped, picker.HasPickedItem);
        // Picker and holder keep separate records of the item, so both must let go of it or both
        // must keep it.
        Assert.Equal(!isDropped, holder.CheckIsHeld(stick));
    }

    [Fact]
    public void NoTakeDamageAnimationIsChosenWhileStunned()
    {
        var stunner = CombatRig.Fighter("Stunner", new Vector3(3f, 0f, 0f));
        stunner.Stun.Stun(Taker, false, 5f);
        // Confirms that the stun took hold; otherwise the final check could pass or fail for an
        // unrelated reason.
        Assert.True(rig.Player.StunController!.IsStunned);

        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 5f, null);
        host.Step();

        Assert.False(rig.Player.AnimatorComponent!.GetCurrentAnimatorStateInfo(0).IsName("TakeDamage"));
    }

    /// <summary>
    /// The block covers both sides and both causes: the boar is attacked and the companion loses
    /// health directly, yet each stays at 100. It holds first while the wolf is injured and then
    /// after its death.
    /// </summary>
    [Fact]
    public void NoCreatureLosesHealthWhileTheWolfIsInjuredOrDead()
    {
        var enemies = new Squad();
        var friends = new Squad();
        NPC boar = rig.Creature("Boar", enemies, new Vector3(0f, 0f, 3f));
        NPC companion = rig.Creature("Companion", friends, new Vector3(0f, 0f, -3f));
        AllySpawner.Instance!.AddCompanion(friends, new Timer(60f, Timer.StartState.Full));
        Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        Assert.True(Taker.IsInjured);

        boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 30f, null);
        companion.DamageTaker!.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, 30f, null);
        Assert.Equal(100f, boar.DamageTaker.CurHealth);
        Assert.Equal(100f, companion.DamageTaker.CurHealth);

        Taker.Die(false);
        // 300 is three times the boar's health, so this blow would kill it if it were let through.
        boar.DamageTaker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 300f, null);
        Assert.Equal(DamageTaker.LifeState.Alive, boar.DamageTaker.CurLifeState);
        Assert.Equal(100f, boar.DamageTaker.CurHealth);
    }
}
