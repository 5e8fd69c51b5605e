/*
 * Checks when a stun is accepted, how long it lasts and what ends it. Fighters from CombatRig stun
 * each other through StunController.Stun, and the tests read the victim's timer and the events
 * raised on either side. Time moves only when the host is stepped, so a check with no step after
 * the action proves that the effect is immediate.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class StunControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public StunControllerTests()
    {
        GameRandom.Seed(99);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first stun of 3 seconds has run for 1, leaving 2. A new stun must be strictly longer
    /// than that: 1.5 and the equal 2 are refused and leave the timer alone, while 2.5 takes over
    /// and sets it to 2.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, 2f)]
    [InlineData(2f, false, 2f)]
    [InlineData(2.5f, true, 2.5f)]
    public void OnlyALongerStunReplacesARunningOne(float newStun, bool isAccepted, float expectedTimeLeft)
    {
        TestFighter stunner = CombatRig.Fighter("Stunner", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        host.Step();
        stunner.Stun.Stun(victim.Taker, false, 3f);
        host.StepSeconds(1f);
        Assert.Equal(2f, victim.Stun.StunTimer.TimeLeft, 3);

        // The stun record is reused by the next stun: its value is copied during the call.
        var received = new List<bool>();
        victim.Stun.GotStunned += (_, args) => received.Add(args.wasAlreadyStunned);
        stunner.Stun.Stun(victim.Taker, true, newStun);

        Assert.Equal(isAccepted, received.Count == 1);
        Assert.Equal(expectedTimeLeft, victim.Stun.StunTimer.TimeLeft, 3);
        Assert.True(victim.Stun.IsStunned);
        if (isAccepted)
        {
            // The replacing stun was requested as a mini stun, so this also shows that the new
            // kind overrides the old one.
            Assert.True(received[0]);
            Assert.True(victim.Stun.IsMiniStunned);
        }
    }

    /// <summary>
    /// The multiplier belongs to the receiver. The stunner's event still reports the 4 seconds
    /// asked for, while the creature's event and timer show 4 * 0.5 = 2.
    /// </summary>
    [Fact]
    public void CreatureMultiplierShortensTheReceivedStunOnly()
    {
        CombatRig.Singleton<EnemySpawner>();
        TestFighter stunner = CombatRig.Fighter("Stunner", Vector3.Zero);
        CombatRig.Manager<EnemyManager>().minibossReceivedStunMult = 0.5f;
        NPC creature = CombatRig.Creature("Boar", new Squad(), new Vector3(2f, 0f, 0f), rank: EnemyRank.MiniBoss);
        host.Step();

        float asked = 0f;
        float received = 0f;
        stunner.Stun.Stunned += (_, args) => asked = args.time;
        creature.StunController!.GotStunned += (_, args) => received = args.time;
        stunner.Stun.Stun(creature.DamageTaker!, false, 4f);

        Assert.Equal(4f, asked);
        Assert.Equal(2f, received);
        Assert.Equal(2f, creature.StunController.StunTimer.TimeLeft, 3);
    }

    /// <summary>
    /// Health 15 is below the injury limit of 20, but setting it does not end the stun by itself:
    /// the victim is still stunned until the next step notices the injury.
    /// </summary>
    [Fact]
    public void BecomingInjuredEndsARunningStunAndBlocksNewOnes()
    {
        TestFighter stunner = CombatRig.Fighter("Stunner", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        victim.Taker.canBeInjured = true;
        victim.Taker.injureHealth = 20f;
        host.Step();
        stunner.Stun.Stun(victim.Taker, false, 5f);
        int ended = 0;
        victim.Stun.StunEnded += (_, _) => ended++;

        victim.Taker.SetupCurHealth(15f);
        Assert.True(victim.Stun.IsStunned);
        host.Step();

        Assert.False(victim.Stun.IsStunned);
        // Ending the stun must raise the event exactly once.
        Assert.Equal(1, ended);
        stunner.Stun.Stun(victim.Taker, false, 5f);
        Assert.False(victim.Stun.IsStunned);
    }

    [Fact]
    public void StunDropsTheVictimsPendingHit()
    {
        TestFighter stunner = CombatRig.Fighter("Stunner", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        host.Step();
        // An attack does not land at once but waits in DelayedHitData. No time is stepped before
        // the stun, so the hit is still pending when it is dropped.
        victim.Dealer.Attack(stunner.Taker, DamageTaker.DamageTypes.Physical);
        Assert.NotNull(victim.Dealer.DelayedHitData);

        stunner.Stun.Stun(victim.Taker, false, 1f);

        Assert.Null(victim.Dealer.DelayedHitData);
    }

    /// <summary>
    /// Against 100 health, a hit of 30 leaves the victim alive and stuns it, while 200 kills it and
    /// must raise no stun, even though the chance is 100 percent.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(200f, false)]
    public void HitsStunOnlyVictimsTheyLeaveAlive(float attackPower, bool isStunned)
    {
        TestFighter attacker = CombatRig.Fighter("Attacker", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        attacker.Stun.stunChance = 100f;
        attacker.Dealer.attackPower = attackPower;
        victim.Taker.dieTrigger = string.Empty;
        host.Step();
        int stuns = 0;
        victim.Stun.GotStunned += (_, _) => stuns++;

        attacker.Dealer.Attack(victim.Taker, DamageTaker.DamageTypes.Physical);
        // The hit is delayed, so time has to pass before it lands.
        host.StepSeconds(0.75f);

        // Proves that the hit landed, so that zero stuns cannot simply mean a miss.
        Assert.True(victim.Taker.CurHealth < 100f);
        Assert.Equal(isStunned ? 1 : 0, stuns);
    }

    [Fact]
    public void LifeStateChangeEndsTheStun()
    {
        TestFighter stunner = CombatRig.Fighter("Stunner", Vector3.Zero);
        TestFighter victim = CombatRig.Fighter("Victim", new Vector3(1f, 0f, 0f));
        host.Step();
        stunner.Stun.Stun(victim.Taker, false, 5f);

        victim.Taker.Die(false);

        // No step follows Die, so both the flag and the timer must be cleared within that call.
        Assert.False(victim.Stun.IsStunned);
        Assert.True(victim.Stun.StunTimer.Expired);
    }
}
