/*
 * Checks how the wolf picks its targets, when it may attack, what its hits deal and how it reports
 * the course of a fight. Each test places creatures around the wolf at the origin and steps the
 * host so that the dealer refreshes its targets. It then reads the priority target, the attack
 * target and the events. Creatures join one shared enemy squad unless they play friends, and that
 * squad's combat state is switched by hand. The distinction between priority and attack target
 * runs through the tests: the first may be out of reach, the second has to be within the attack
 * sphere.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Combat;

public sealed class PlayerDamageDealerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    /// <summary>
    /// The squad hears the wolf by default, because a hit on one that doesn't counts as stealth and
    /// deals double damage.
    /// </summary>
    private readonly Squad enemies = new() { HearsPlayer = true };

    public PlayerDamageDealerTests()
    {
        GameRandom.Seed(21);
        rig = new FightRig();
        // No critical hits unless a test asks for them, so damage doesn't depend on the random
        // sequence.
        rig.Players.critChance.StartValue = 0f;
        rig.Creatures.healthRegen = 0f;
    }

    public void Dispose() => host.Dispose();

    private PlayerDamageDealer Dealer => rig.Dealer;

    [Fact]
    public void WithNoCreatureBothTargetsStayEmptyAndNothingIsRaised()
    {
        int events = 0;
        PlayerDamageDealer.PriorityTargetChanged += (_, _) => events++;
        PlayerDamageDealer.AttackTargetChanged += (_, _) => events++;

        host.StepSeconds(0.2f);

        Assert.Null(Dealer.PriorityTarget);
        Assert.Null(Dealer.AttackTarget);
        Assert.False(Dealer.CanAutoAttack);
        Assert.False(Dealer.IsEscaping);
        Assert.Equal(0, events);
    }

    [Fact]
    public void StandingKeepsTheAttackTargetWhileItStaysAttackable()
    {
        // Off to one side but inside the attack sphere, and alone, so it becomes the attack target
        // in the first step.
        NPC side = rig.Creature("Side", enemies, new Vector3(0.9f, 0f, 1.2f));
        host.Step();
        Assert.Same(side.DamageTaker, Dealer.AttackTarget);

        // A creature straight ahead scores higher, but the standing wolf keeps its target.
        NPC ahead = rig.Creature("Ahead", enemies, new Vector3(0f, 0f, 1.1f));
        host.Step(3);
        // Makes sure the newcomer really scores higher. Otherwise the kept target below would
        // prove nothing.
        Assert.True(Dealer.TargetInfos.Find(i => i.NPC == ahead)!.Priority > Dealer.TargetInfos.Find(i => i.NPC == side)!.Priority);
        Assert.Same(side.DamageTaker, Dealer.AttackTarget);

        // Once it leaves the attack sphere the better one is taken.
        side.Transform.Position = new Vector3(6f, 0f, 0f);
        host.Step(2);
        Assert.Same(ahead.DamageTaker, Dealer.AttackTarget);
    }

    [Fact]
    public void TheWeakestCreatureAssignedToTheWolfBecomesThePriorityTargetOutsideTheSphere()
    {
        NPC free = rig.Creature("Free", enemies, new Vector3(0f, 0f, 1.1f));
        NPC strong = rig.Creature("Strong", enemies, new Vector3(0f, 0f, 8f));
        NPC weak = rig.Creature("Weak", enemies, new Vector3(0f, 0f, -8f));
        // Free has the least health (10) and stands in the sphere, yet it isn't assigned to the
        // wolf. Of the two that are, Weak with 30 beats Strong with 100, even though it stands
        // behind the wolf.
        free.DamageTaker!.SetupCurHealth(10f);
        weak.DamageTaker!.SetupCurHealth(30f);
        TargetDistributionSystem system = CombatRig.Singleton<TargetDistributionSystem>();

        // The assignment is held as it is: the distribution itself does not run here.
        system.Enabled = false;
        Assign(system, strong);
        Assign(system, weak);
        host.Step(2);

        Assert.Same(weak.DamageTaker, Dealer.PriorityTarget);
        // Choosing an assigned creature out of reach leaves the attack target empty, despite Free
        // standing within reach.
        Assert.Null(Dealer.AttackTarget);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(60f, true)]
    [InlineData(100f, false)]
    [InlineData(180f, false)]
    public void WithNothingToAttackOnlyACreatureInFrontBecomesThePriorityTarget(float bearing, bool isChosen)
    {
        float radians = bearing * MathF.PI / 180f;
        // The bearing is measured from the wolf's forward axis, +z. At 60 degrees the creature
        // stands at about (8.7, 0, 5), still in front, and at 100 degrees at about (9.8, 0, -1.7),
        // just behind the side line.
        NPC far = rig.Creature("Far", enemies, new Vector3(MathF.Sin(radians) * 10f, 0f, MathF.Cos(radians) * 10f));

        host.Step(2);

        Assert.Null(Dealer.AttackTarget);
        Assert.Equal(isChosen ? far.DamageTaker : null, Dealer.PriorityTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AlliesAndCompanionsAreNeverChosen(bool isCompanion)
    {
        var friends = new Squad();
        NPC friend = rig.Creature("Friend", friends, new Vector3(0f, 0f, 1.1f));
        if (isCompanion)
        {
            // A companion squad and an ally squad are registered with the spawner in different
            // ways, and the dealer has to leave out both.
            AllySpawner.Instance!.AddCompanion(friends, new Timer(60f, Timer.StartState.Full));
        }
        else
        {
            AllySpawner.Instance!.AllySquads.Add(friends);
        }

        host.Step(3);

        Assert.Empty(Dealer.AttackBoxTargetInfos);
        Assert.Null(Dealer.PriorityTarget);
        // The friend is tracked like other creatures, so its absence from the targets comes from
        // the choice and not from going unnoticed.
        Assert.True(Dealer.NPCToTargetInfo.ContainsKey(friend));
    }

    /// <summary>
    /// The rows give forward speed, bearing and the expected result. Standing, even a creature at
    /// 170 degrees is struck. Moving forward narrows the angle, so 40 degrees passes and 70 does
    /// not. Backing up rules out the attack even with the creature straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, true)]
    [InlineData(0f, 170f, true)]
    [InlineData(-2f, 0f, false)]
    [InlineData(3f, 40f, true)]
    [InlineData(3f, 70f, false)]
    public void AutoAttackNeverBacksUpAndAlwaysStrikesWhenStanding(float forwardSpeed, float bearing, bool canAutoAttack)
    {
        float radians = bearing * MathF.PI / 180f;
        // Half a metre away in the given direction, close enough to be in reach even when it is
        // nearly behind the wolf.
        NPC target = rig.Creature("Target", enemies, new Vector3(MathF.Sin(radians) * 0.5f, 0f, MathF.Cos(radians) * 0.5f));
        rig.Move(forwardSpeed);
        // Standing, the creature is in the sphere wherever it stands beside the wolf.
        Dealer.Transform.Position = Vector3.Zero;
        host.Step(2);

        // The target is checked only where an attack is expected. In the other rows only the flag
        // is settled, whether or not a target was found.
        if (canAutoAttack)
        {
            Assert.Same(target.DamageTaker, Dealer.AttackTarget);
        }

        Assert.Equal(canAutoAttack, Dealer.CanAutoAttack);
    }

    /// <summary>
    /// The base hit is 10. Stealth doubles it to 20, a critical hit also doubles it, and both
    /// together give 40 with the extra StealthCrit flag. A squad that hears the wolf rules out
    /// stealth, whatever the critical chance.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 10f, DamageTaker.DamageTypes.Physical, false)]
    [InlineData(false, 0f, 20f, DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Stealth, true)]
    [InlineData(false, 100f, 40f, DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Critical | DamageTaker.DamageTypes.Stealth | DamageTaker.DamageTypes.StealthCrit, true)]
    [InlineData(true, 100f, 20f, DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Critical, false)]
    public void HitsDealPlainStealthAndCriticalDamage(bool hearsPlayer, float critChance, float damage, DamageTaker.DamageTypes types, bool isStealth)
    {
        enemies.HearsPlayer = hearsPlayer;
        rig.Players.critChance.StartValue = critChance;
        // With 500 health the target survives the largest hit of 40, so the damage can be read
        // from what remains.
        NPC target = rig.Creature("Target", enemies, new Vector3(0f, 0f, 1.1f), maxHealth: 500f);
        int stealthHits = 0;
        PlayerDamageDealer.StealthHit += (_, _) => stealthHits++;
        // The hit record is reused by the dealer's next attack: its values are copied during the call.
        (float Damage, DamageTaker.DamageTypes Types)? landed = null;
        Dealer.HitOccured += (_, hit) => landed = (hit.damage, hit.damageTypes);
        host.Step();

        Dealer.Attack(target.DamageTaker, DamageTaker.DamageTypes.Physical);
        // The blow lands during the swing and not in the Attack call, so time must pass before
        // anything is checked.
        host.StepSeconds(1.5f);

        Assert.NotNull(landed);
        Assert.Equal(damage, landed!.Value.Damage, 3);
        Assert.Equal(types, landed.Value.Types);
        Assert.Equal(500f - damage, target.DamageTaker!.CurHealth, 3);
        Assert.Equal(isStealth, Dealer.WasStealthHit);
        Assert.Equal(isStealth ? 1 : 0, stealthHits);
    }

    [Fact]
    public void ExtraDamageByEnemyHealthAndVampirismCountTheWholeHit()
    {
        rig.Players.extraDamageByEnemyHealth.StartValue = 2f;
        rig.Players.vampirism.StartValue = 50f;
        // The wolf's own regeneration is off, so the health it gains can come only from vampirism.
        rig.Players.healthRegen.StartValue = 0f;
        rig.Players.critChance.StartValue = 100f;
        // At 50 health the wolf has room for the full 15 it should gain. At full health the heal
        // would be cut.
        rig.Taker.SetupCurHealth(50f);
        NPC target = rig.Creature("Target", enemies, new Vector3(0f, 0f, 1.1f), maxHealth: 500f);
        host.Step();
        float healthBefore = rig.Taker.CurHealth;

        Dealer.Attack(target.DamageTaker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(1.5f);

        // 10 doubled by the critical hit, plus 2 % of 500; half of the 30 heals the wolf.
        Assert.Equal(470f, target.DamageTaker!.CurHealth, 3);
        Assert.Equal(15f, rig.Taker.CurHealth - healthBefore, 1);
    }

    [Fact]
    public void TheWolfCannotAttackWhileInjuredOrWaiting()
    {
        NPC target = rig.Creature("Target", enemies, new Vector3(0f, 0f, 1.1f));
        host.Step();
        Assert.True(Dealer.CanAttack);

        Dealer.Attack(target.DamageTaker, DamageTaker.DamageTypes.Physical);
        // The running attack itself blocks the next one, and the ability returns by the time the
        // 1.5 s are over.
        Assert.False(Dealer.CanAttack);
        host.StepSeconds(1.5f);
        Assert.True(Dealer.CanAttack);

        rig.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        // The blow is far beyond the wolf's health but injures it and doesn't kill it, so the
        // refusal to attack comes from the injury.
        Assert.True(rig.Taker.IsInjured);
        Assert.False(Dealer.CanAttack);
    }

    [Fact]
    public void EnteringAFightIsReportedAtOnceAndWinningItWhenTheLastMemberDies()
    {
        NPC only = rig.Creature("Only", enemies, new Vector3(0f, 0f, 1.1f));
        var causes = new List<PlayerDamageDealer.ChangeCombatStateCause>();
        PlayerDamageDealer.InCombatStateChanged += (_, args) => causes.Add(args.cause);
        host.Step();

        CombatRig.SetInCombat(enemies, true);
        // No host step has run since the squad entered combat: the entry is reported from within
        // that call, while the end of a fight is checked only after a step.
        Assert.Equal(new[] { PlayerDamageDealer.ChangeCombatStateCause.EnteredFight }, causes);
        Assert.True(Dealer.IsInCombat);

        host.Step();
        only.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, Dealer);
        // The dead creature leaves the squad before combat ends. With no living enemy left, the
        // end counts as won and not as an escape.
        enemies.RemoveMember(only);
        CombatRig.SetInCombat(enemies, false);
        host.Step();

        Assert.Equal(new[] { PlayerDamageDealer.ChangeCombatStateCause.EnteredFight, PlayerDamageDealer.ChangeCombatStateCause.WonFight }, causes);
        Assert.False(Dealer.IsInCombat);
    }

    [Theory]
    [InlineData(false, PlayerDamageDealer.ChangeCombatStateCause.EscapedFight)]
    [InlineData(true, PlayerDamageDealer.ChangeCombatStateCause.EscapedSkirmish)]
    public void LeavingAFightWithLivingEnemiesIsAnEscape(bool isSkirmish, PlayerDamageDealer.ChangeCombatStateCause expected)
    {
        // The boar is never harmed and stays in its squad, so the fight ends with a living enemy.
        rig.Creature("Boar", enemies, new Vector3(0f, 0f, 6f));
        if (isSkirmish)
        {
            // Starting a skirmish against an empty squad is enough to change the reported cause.
            // No second group of fighters is needed.
            enemies.StartSkirmish(enemies, new Squad());
        }

        var causes = new List<PlayerDamageDealer.ChangeCombatStateCause>();
        PlayerDamageDealer.InCombatStateChanged += (_, args) => causes.Add(args.cause);
        CombatRig.SetInCombat(enemies, true);
        host.Step(2);

        CombatRig.SetInCombat(enemies, false);
        host.Step();

        Assert.Equal(new[] { PlayerDamageDealer.ChangeCombatStateCause.EnteredFight, expected }, causes);
    }

    [Fact]
    public void DyingInAFightIsReportedAsDiedWhenTheFightEnds()
    {
        rig.Creature("Boar", enemies, new Vector3(0f, 0f, 6f));
        var causes = new List<PlayerDamageDealer.ChangeCombatStateCause>();
        PlayerDamageDealer.InCombatStateChanged += (_, args) => causes.Add(args.cause);
        CombatRig.SetInCombat(enemies, true);
        host.Step(2);

        // The wolf dies before the squad leaves combat. The boar is still alive, so without the
        // death this ending would be reported as an escape.
        rig.Taker.Die(false);
        CombatRig.SetInCombat(enemies, false);
        host.Step();

        Assert.Equal(new[] { PlayerDamageDealer.ChangeCombatStateCause.EnteredFight, PlayerDamageDealer.ChangeCombatStateCause.Died }, causes);
    }

    [Fact]
    public void UnspawningTheAttackTargetClearsItAtOnceAndCancelsThePendingHit()
    {
        NPC target = rig.Creature("Target", enemies, new Vector3(0f, 0f, 1.1f));
        host.Step();
        var changes = new List<DamageTaker?>();
        // Subscribed after the step in which the target was acquired, so that change isn't in the
        // list.
        PlayerDamageDealer.AttackTargetChanged += (_, args) => changes.Add(args.newTarget);
        Dealer.Attack(Dealer.AttackTarget, DamageTaker.DamageTypes.Physical);
        Assert.NotNull(Dealer.DelayedHitData);

        // Takes the creature off the spawned list without killing it, so the dealer has to react
        // to the removal and not to a death.
        EnemySpawner.Instance!.RemoveSpawned(target);

        // Target and pending hit are gone before any step runs, and no change event has been
        // raised by then.
        Assert.Null(Dealer.AttackTarget);
        Assert.Null(Dealer.DelayedHitData);
        Assert.Empty(changes);
        host.StepSeconds(1.5f);
        // The swing's time has passed without the cancelled blow reaching the creature.
        Assert.Equal(100f, target.DamageTaker!.CurHealth);
    }

    /// <summary>
    /// Points a creature's entry in the distribution at the wolf. The system has to know the
    /// creature already, and the assertion stops the test if it doesn't. The caller disables the
    /// system first so that the assignment isn't recalculated.
    /// </summary>
    private void Assign(TargetDistributionSystem system, NPC npc)
    {
        Assert.True(system.TryGetAggressor(npc.DamageDealer!, out TargetDistributionSystem.Aggressor? aggressor));
        system.SetTarget(aggressor, system.PlayerAggressor);
    }
}
