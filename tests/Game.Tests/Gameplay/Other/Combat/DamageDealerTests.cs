/*
 * Checks the attack cycle of a damage dealer: an attack creates a pending hit record, the attack
 * animation lands it later, and events report each stage. Fighters come from CombatRig and are
 * given their values directly. Most tests step the host once to let the fighters start, subscribe
 * to events, attack, and step on until the blow has landed or been cancelled. The order of events
 * and the contents of the records matter as much as the final health.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class DamageDealerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DamageDealerTests()
    {
        // xUnit creates a new instance of the class for each test, so every test starts from the
        // same random sequence and its own host.
        GameRandom.Seed(1234);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void KillingBlowRaisesHitTakerAndKillEventsInOrder()
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        attacker.Dealer.attackPower = 80f;
        // The health part is set before the first step so that the victim starts at 50 of 100,
        // less than the 80 power of the blow.
        victim.Taker.healthPart = 0.5f;
        victim.Taker.dieTrigger = string.Empty;
        host.Step();

        // All handlers write to one list, which turns the relative order of events from two
        // objects and a static event into a single comparison.
        var order = new List<string>();
        attacker.Dealer.Hitting += (_, _) => order.Add("Hitting");
        victim.Taker.changeHealthEvent += (_, delta) => order.Add("changeHealth " + delta);
        victim.Taker.DamageTaken += (_, args) => order.Add("DamageTaken " + args.damage);
        victim.Taker.changeLifeStateEvent += (_, state) => order.Add("changeLifeState " + state);
        attacker.Dealer.HitOccured += (_, _) => order.Add("HitOccured");
        DamageDealer.Killed += (killer, target) => order.Add("Killed " + (killer == attacker.Dealer) + " " + (target == victim.Taker));

        attacker.Dealer.Attack(victim.Taker, DamageTaker.DamageTypes.Physical, hitCallback: () => order.Add("hit callback"));
        host.StepSeconds(1f);

        // The health change is limited to what was left (-50), while DamageTaken carries the full
        // 80. The victim is already Dead when HitOccured and Killed are raised, and the attack's
        // own callback comes last.
        Assert.Equal(
            new[]
            {
                "Hitting",
                "changeHealth -50",
                "DamageTaken 80",
                "changeLifeState Dying",
                "changeLifeState Dead",
                "HitOccured",
                "Killed True True",
                "hit callback",
            },
            order);
    }

    [Fact]
    public void EachAttackAnimationLandsOnlyItsOwnDealersBlow()
    {
        TestFighter first = CombatRig.Fighter("First", Vector3.Zero);
        TestFighter second = CombatRig.Fighter("Second", new Vector3(4f, 0f, 0f));
        TestFighter firstVictim = CombatRig.Fighter("FirstVictim", new Vector3(1f, 0f, 0f));
        TestFighter secondVictim = CombatRig.Fighter("SecondVictim", new Vector3(5f, 0f, 0f));
        first.Dealer.attackPower = 10f;
        second.Dealer.attackPower = 30f;
        host.Step();
        var hits = new List<string>();
        first.Dealer.HitOccured += (_, _) => hits.Add("first");
        second.Dealer.HitOccured += (_, _) => hits.Add("second");

        first.Dealer.Attack(firstVictim.Taker, DamageTaker.DamageTypes.Physical);
        // The second attack starts 0.2 s into the first, so both swings overlap and an animation
        // event delivered to the wrong dealer would show.
        host.StepSeconds(0.2f);
        second.Dealer.Attack(secondVictim.Taker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(2f);

        // The blows land in the order they were started, and the different powers tell them apart:
        // 100 - 10 = 90 and 100 - 30 = 70.
        Assert.Equal(new[] { "first", "second" }, hits);
        Assert.Equal(90f, firstVictim.Taker.CurHealth, 3);
        Assert.Equal(70f, secondVictim.Taker.CurHealth, 3);
        Assert.False(first.Dealer.IsAttackAnimationPlaying);
        Assert.False(second.Dealer.IsAttackAnimationPlaying);
    }

    [Fact]
    public void TargetDyingElsewhereCancelsThePendingHitAndTheAnimationGoesOn()
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        victim.Taker.dieTrigger = string.Empty;
        host.Step();

        int canceled = 0;
        int hits = 0;
        int ended = 0;
        attacker.Dealer.DelayedHitCanceled += (_, _) => canceled++;
        attacker.Dealer.Hitting += (_, _) => hits++;
        attacker.Dealer.AttackEnded += () => ended++;

        attacker.Dealer.Attack(victim.Taker, DamageTaker.DamageTypes.Physical);
        // After 0.1 s the swing is under way but its blow has not landed, which is the window in
        // which a cancellation can happen.
        host.StepSeconds(0.1f);
        Assert.True(attacker.Dealer.IsAttackAnimationPlaying);
        Assert.NotNull(attacker.Dealer.DelayedHitData);

        // The victim dies without any blow from the attacker, so the cancellation has to come from
        // the attacker noticing its target's death.
        victim.Taker.Die(false);

        // The cancellation is checked before the next step: it happens within the Die call and not
        // in a later frame.
        Assert.Equal(1, canceled);
        Assert.Null(attacker.Dealer.DelayedHitData);
        host.Step();
        Assert.True(attacker.Dealer.IsAttackAnimationPlaying);
        Assert.True(attacker.Animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));

        host.StepSeconds(1.5f);
        // Only the hit is dropped. The swing still runs to its end and raises AttackEnded once,
        // and the cancellation is not reported a second time.
        Assert.Equal(0, hits);
        Assert.Equal(1, canceled);
        Assert.Equal(1, ended);
        Assert.False(attacker.Dealer.IsAttackAnimationPlaying);
    }

    [Fact]
    public void CriticalHitRaisesThePowerButNotTheExtraDamage()
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        attacker.Dealer.critChance = 100f;
        attacker.Dealer.critDamage = 150f;
        attacker.Dealer.extraDamage = 5f;
        attacker.Dealer.attackSpeed = 2f;
        host.Step();

        attacker.Dealer.Attack(victim.Taker, DamageTaker.DamageTypes.Physical);

        DamageDealer.HitEventArgs record = attacker.Dealer.DelayedHitData!;
        Assert.True(record.isCritical);
        // The default power of 10 is raised to 150 percent and the extra damage is added
        // afterwards: 10 * 1.5 + 5 = 20. Multiplying the extra as well would give 22.5.
        Assert.Equal(20f, record.damage, 4);
        Assert.Equal(DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Critical, record.damageTypes);
        // The timer is the inverse of the attack speed: 1 / 2 = 0.5 s.
        Assert.Equal(0.5f, attacker.Dealer.AttackTimer, 4);
    }

    [Fact]
    public void StunnedDealerKeepsItsAttackTimer()
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter stunner = CombatRig.Fighter("Stunner", new Vector3(1f, 0f, 0f));
        host.Step();
        // An attack without a target still starts the timer, which is all this test needs.
        attacker.Dealer.Attack(null, DamageTaker.DamageTypes.None);
        float before = attacker.Dealer.AttackTimer;

        stunner.Stun.Stun(attacker.Taker, false, 5f);
        host.StepSeconds(0.2f);

        Assert.True(attacker.Stun.IsStunned);
        // The comparison has no tolerance: a stunned dealer's timer must not move at all during
        // the 0.2 s.
        Assert.Equal(before, attacker.Dealer.AttackTimer);
    }

    [Fact]
    public void ABlowStruckInsideADamageHandlerLeavesTheOuterRecordAsItWas()
    {
        TestFighter victim = CombatRig.Fighter("Victim", Vector3.Zero);
        host.Step();
        var seen = new List<string>();
        victim.Taker.DamageTaken += (_, args) =>
        {
            // The limit keeps the handler from recursing without end: the nested blow of 5 is
            // below it, and so is the later one of 7.
            if (args.damage > 20f)
            {
                victim.Taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Poison, 5f, null);
            }

            // The entry is written after the nested blow has run its own handler, so the 5 comes
            // first in the list and the 30 shows whether the outer arguments survived.
            seen.Add(args.damage + " " + args.damageCause + " " + args.damageTypes);
        };

        victim.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 30f, null);
        victim.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Fire, 7f, null);

        Assert.Equal(new[] { "5 LoseHealth Poison", "30 AttackedByOther Physical", "7 AttackedByOther Fire" }, seen);
        // All three blows count: 100 - 30 - 5 - 7 = 58.
        Assert.Equal(58f, victim.Taker.CurHealth, 3);
    }

    [Fact]
    public void AnAttackStartedInsideAHitHandlerGetsItsOwnRecordAndStaysPending()
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter first = CombatRig.Fighter("First", new Vector3(1f, 0f, 0f));
        TestFighter second = CombatRig.Fighter("Second", new Vector3(-1f, 0f, 0f));
        // Such a speed makes the wait between attacks about 0.001 s, so the timer does not stand
        // in the way of the attack started in the handler.
        attacker.Dealer.attackSpeed = 1000f;
        host.Step();
        var seen = new List<string>();
        attacker.Dealer.HitOccured += (_, hit) =>
        {
            // The blow ends the swing at once and the next swing starts from the handler.
            attacker.Dealer.CancelAttack();
            attacker.Dealer.attackPower = 25f;
            attacker.Dealer.Attack(second.Taker, DamageTaker.DamageTypes.Fire);
            // The landed hit is read after the new attack has been set up, so a record shared
            // between the two would report 25 Fire on the second victim.
            seen.Add((ReferenceEquals(hit.target, first.Taker) ? "first " : "second ") + hit.damage + " " + hit.damageTypes);
        };

        attacker.Dealer.Attack(first.Taker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(1f);

        Assert.Equal(new[] { "first 10 Physical" }, seen);
        Assert.Equal(90f, first.Taker.CurHealth, 3);
        // The nested attack must outlive the rest of the first hit's processing: cleanup after the
        // handler returns may not clear the new pending record.
        DamageDealer.HitEventArgs? pending = attacker.Dealer.DelayedHitData;
        Assert.NotNull(pending);
        Assert.Same(second.Taker, pending!.target);
        Assert.Equal(25f, pending.damage, 3);
        Assert.Equal(DamageTaker.DamageTypes.Fire, pending.damageTypes);
    }
}
