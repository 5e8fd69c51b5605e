/*
 * Checks how a creature's attack animation is timed and how the attack hook reports its hit and
 * its end. Each test builds a wolf creature with CombatRig, sets its attack rate, calls Attack on
 * its damage dealer and steps the headless host, then reads the animator or the events that were
 * collected. The 1.2 s attack clip of the rig's controller is the base of the expected numbers.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class AttackAnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AttackAnimationTests()
    {
        GameRandom.Seed(77);
        // CombatRig.Creature enters its creature in EnemySpawner.Instance, so the spawner has to
        // exist before a test builds one.
        CombatRig.Singleton<EnemySpawner>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected speed is the clip length divided by the attack period, but at least 1. At 1.5
    /// attacks a second, 1.2 s * 1.5 gives 1.8; at 0.5 the result 0.6 is raised to 1; 1 / 1.2 is
    /// the rate at which the clip fits exactly.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.8f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1.2f)]
    [InlineData(1f / 1.2f, 1f)]
    public void AttackIsSpedUpToFitOnePeriodButNeverSlowedDown(float attacksPerSecond, float expectedSpeed)
    {
        var squad = new Squad();
        NPC npc = CombatRig.Creature("Wolf", squad, Vector3.Zero);
        npc.AttackSpeed = attacksPerSecond;
        host.Step();

        npc.DamageDealer!.Attack(null, DamageTaker.DamageTypes.None);
        host.Step();

        Assert.True(npc.Animator!.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Equal(expectedSpeed, npc.Animator.GetFloat("AttackSpeed"), 3);
        Assert.True(npc.DamageDealer.IsAttackAnimationPlaying);
    }

    [Fact]
    public void InterruptedAttackReportsItsHitOnceBeforeItsEnd()
    {
        var squad = new Squad();
        NPC npc = CombatRig.Creature("Wolf", squad, Vector3.Zero);
        npc.AttackSpeed = 0.5f;
        npc.HitRegistrationPerc = 50f;
        host.Step();

        var events = new List<string>();
        Animator animator = npc.Animator!;
        AttackAnimationController.AnimationStateHandler onHit = a => events.Add(a == animator ? "hit at " + a.GetCurrentAnimatorStateInfo(0).NormalizedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "other");
        AttackAnimationController.AnimationStateHandler onEnd = a => events.Add(a == animator ? "end" : "other");
        AttackAnimationController.hitRegistrationEvent += onHit;
        AttackAnimationController.endAnimationEvent += onEnd;

        npc.DamageDealer!.Attack(null, DamageTaker.DamageTypes.None);

        // 1.2 s at speed 1: 0.05 s is 1/24 of the clip; leave at about 0.3.
        host.StepSeconds(0.4f);
        // The state is left at about 0.4 / 1.2 = 0.33, before the hit point at 50 percent, so the
        // hit has to be reported on the way out and ahead of the end.
        animator.SetTrigger("Interrupt");
        host.StepSeconds(1.5f);

        Assert.Equal(2, events.Count);
        Assert.StartsWith("hit at 0.3", events[0]);
        Assert.Equal("end", events[1]);
        Assert.Equal(1f, animator.GetFloat("AttackSpeed"));
        Assert.False(npc.DamageDealer.IsAttackAnimationPlaying);
    }

    [Fact]
    public void FullAttackReportsItsHitAtTheHitFrame()
    {
        var squad = new Squad();
        NPC npc = CombatRig.Creature("Wolf", squad, Vector3.Zero);
        npc.AttackSpeed = 0.5f;
        npc.HitRegistrationPerc = 50f;
        host.Step();

        var hitTimes = new List<float>();
        Animator animator = npc.Animator!;
        AttackAnimationController.hitRegistrationEvent += a => hitTimes.Add(a.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        npc.DamageDealer!.Attack(null, DamageTaker.DamageTypes.None);
        host.StepSeconds(2f);

        float hitTime = Assert.Single(hitTimes);
        // Frames advance the clip by about 0.04, so the first frame at or past 0.5 still falls
        // below 0.55.
        Assert.InRange(hitTime, 0.5f, 0.55f);
    }
}
