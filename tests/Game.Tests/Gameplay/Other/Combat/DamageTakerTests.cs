/*
 * Checks how a damage taker turns blows, heals, deaths and respawns into health values, life
 * states and events. Most tests spawn a CombatRig fighter, step the host once to let it start,
 * record events in a list, and then call the taker directly without an attacker. Injurable actors
 * stop at a floor instead of dying, while others pass from Dying to Dead as their death animation
 * ends. The last two tests cover the training target's label, which follows the same health
 * events.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class DamageTakerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DamageTakerTests()
    {
        GameRandom.Seed(5);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void InjurableActorStopsAtItsFloorAndHearsTheInjuryOnce()
    {
        TestFighter actor = CombatRig.Fighter("Spouse", Vector3.Zero);
        actor.Taker.canBeInjured = true;
        actor.Taker.injureHealth = 20f;
        // The actor starts at 30 of 100, only 10 above its injury floor, so the blow of 50 is sure
        // to cross it.
        actor.Taker.healthPart = 0.3f;
        host.Step();
        var seen = new List<string>();
        actor.Taker.changeHealthEvent += (_, delta) => seen.Add("health " + MathF.Round(delta, 3));
        actor.Taker.DamageTaken += (_, args) => seen.Add("taken " + args.damage);
        actor.Taker.Injured += _ => seen.Add("injured");

        actor.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 50f, null);
        host.Step();

        // Health drops by 10 to the floor, but the arguments still report the 50 that was dealt.
        // The injury is announced last, and the step after the blow adds no second one.
        Assert.Equal(new[] { "health -10", "taken 50", "injured" }, seen);
        Assert.Equal(20f, actor.Taker.CurHealth, 4);
        Assert.Equal(DamageTaker.LifeState.Alive, actor.Taker.CurLifeState);
        // The injuring blow must not play the ordinary flinch animation.
        Assert.False(actor.Animator.GetCurrentAnimatorStateInfo(0).IsName("TakeDamage"));
    }

    [Fact]
    public void AHealInTheFrameOfTheInjuryEndsItOnceAndTheFrameStepAddsNothing()
    {
        TestFighter actor = CombatRig.Fighter("Spouse", Vector3.Zero);
        actor.Taker.canBeInjured = true;
        actor.Taker.injureHealth = 20f;
        host.Step();
        var seen = new List<string>();
        actor.Taker.Injured += _ => seen.Add("injured");
        actor.Taker.InjureRemoved += (_, _) => seen.Add("removed");

        actor.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        // The heal comes before any host step, so injury and recovery fall in one frame. It lifts
        // the actor from 20 to 50, above the floor.
        actor.Taker.Heal(30f);
        host.Step(3);

        // Three more frames must not repeat either event, even though the injury began and ended
        // between two steps.
        Assert.Equal(new[] { "injured", "removed" }, seen);
        Assert.False(actor.Taker.IsInjured);
    }

    /// <summary>
    /// The rows give starting health part, damage, resulting health and reported change. An actor
    /// already under the floor of 20 stays at 10 whatever the blow, rather than being lifted to 20.
    /// From 25, a blow of 3 leaves 22, and one of 30 is cut to 5 and leaves 20.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5f, 10f, 0f)]
    [InlineData(0.1f, 50f, 10f, 0f)]
    [InlineData(0.25f, 3f, 22f, -3f)]
    [InlineData(0.25f, 30f, 20f, -5f)]
    public void BlowToAnActorBelowItsFloorNeverRaisesHealth(float healthPart, float damage, float expectedHealth, float expectedDelta)
    {
        TestFighter actor = CombatRig.Fighter("Spouse", Vector3.Zero);
        actor.Taker.canBeInjured = true;
        actor.Taker.injureHealth = 20f;
        host.Step();
        actor.Taker.SetupCurHealth(healthPart * 100f);
        var deltas = new List<float>();
        actor.Taker.changeHealthEvent += (_, delta) => deltas.Add(delta);

        actor.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, damage, null);

        Assert.Equal(expectedHealth, actor.Taker.CurHealth, 4);
        // One health event is expected even when the change is 0, so listeners hear of a blow that
        // took nothing.
        Assert.Equal(expectedDelta, Assert.Single(deltas), 4);
        Assert.Equal(DamageTaker.LifeState.Alive, actor.Taker.CurLifeState);
    }

    [Fact]
    public void DeathAnimationEndMakesTheActorDead()
    {
        TestFighter actor = CombatRig.Fighter("Boar", Vector3.Zero);
        host.Step();
        var states = new List<DamageTaker.LifeState>();
        actor.Taker.changeLifeStateEvent += (_, state) => states.Add(state);

        // The damage is negative on purpose: its sign is ignored, so 150 still kills and does not
        // heal.
        actor.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, -150f, null);
        Assert.Equal(new[] { DamageTaker.LifeState.Dying }, states);
        // Dying is reached within the call, but Dead comes only when the animation ends, within
        // these 1.5 s.
        host.StepSeconds(1.5f);

        Assert.Equal(new[] { DamageTaker.LifeState.Dying, DamageTaker.LifeState.Dead }, states);
    }

    [Fact]
    public void RespawnDuringTheDeathAnimationIsNotUndoneWhenTheOldAnimationEnds()
    {
        TestFighter actor = CombatRig.Fighter("Boar", Vector3.Zero);
        host.Step();
        var states = new List<DamageTaker.LifeState>();
        actor.Taker.changeLifeStateEvent += (_, state) => states.Add(state);
        actor.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 150f, null);
        // Stops in the middle of the death animation, so that its end is still to come when the
        // actor respawns.
        host.StepSeconds(0.4f);
        Assert.True(actor.Animator.GetCurrentAnimatorStateInfo(0).IsName("Die"));

        // No respawn trigger: the old death animation plays on to its end.
        actor.Taker.Respawn();
        host.StepSeconds(2f);

        // Dead must not follow Alive: the end of the old animation counts only for an actor that
        // is still dying.
        Assert.Equal(new[] { DamageTaker.LifeState.Dying, DamageTaker.LifeState.Alive }, states);
        Assert.Equal(DamageTaker.LifeState.Alive, actor.Taker.CurLifeState);
        Assert.Equal(100f, actor.Taker.CurHealth, 4);
    }

    [Fact]
    public void PositiveDeathOffsetKeepsTheActorDyingForThatLong()
    {
        TestFighter actor = CombatRig.Fighter("Boar", Vector3.Zero);
        actor.Taker.deathTimeOffset = 1f;
        host.Step();
        actor.Taker.Die(true);
        // Without an offset 1.5 s is enough to become Dead. With 1 s added the actor is still
        // Dying here and turns Dead by 2.25 s.
        host.StepSeconds(1.5f);
        Assert.Equal(DamageTaker.LifeState.Dying, actor.Taker.CurLifeState);

        host.StepSeconds(0.75f);

        Assert.Equal(DamageTaker.LifeState.Dead, actor.Taker.CurLifeState);
    }

    [Fact]
    public void HealingStopsAtTheMaximum()
    {
        TestFighter actor = CombatRig.Fighter("Boar", Vector3.Zero);
        actor.Taker.healthPart = 0.95f;
        host.Step();
        var deltas = new List<float>();
        actor.Taker.healEvent += (_, delta) => deltas.Add(delta);

        actor.Taker.Heal(10f);
        actor.Taker.Heal(10f);

        // From 95 the first heal is cut to 5. The second finds nothing to restore and raises no
        // event, hence a single entry.
        Assert.Equal(5f, Assert.Single(deltas), 4);
    }

    [Fact]
    public void TrainingTargetsLabelFollowsItsHealthEventsAndIsNotRebuiltEveryFrame()
    {
        TestDamageTaker target = Howlwood.Game.Content.TrainingTarget.Spawn(Vector3.Zero, System.Numerics.Quaternion.Identity);
        host.Step();
        Assert.Equal("100/100 HP", target.text!.text);
        string shown = target.text.text;

        // Frames without a change keep the same string: nothing is formatted per frame.
        host.Step(5);
        // Compares references, not text: a string rebuilt with equal contents would fail too.
        Assert.Same(shown, target.text.text);

        // A change shows at once, in the engine label the desktop draws.
        target.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 12.5f, null);
        // No host step separates the change from the check, so the label has to be refreshed by
        // the health event itself.
        Assert.Equal("87.5/100 HP", target.text.Label.Text);
        target.Heal(2.5f);
        Assert.Equal("90/100 HP", target.text.Label.Text);
        target.SetupCurHealth(40f);
        Assert.Equal("40/100 HP", target.text.Label.Text);
        Assert.Equal(target.HealthText, target.text.text);
    }

    [Fact]
    public void TrainingTargetsLabelShowsItsHealthWithoutFloatNoise()
    {
        TestDamageTaker target = Howlwood.Game.Content.TrainingTarget.Spawn(Vector3.Zero, System.Numerics.Quaternion.Identity);
        host.Step();

        // 0.6 of 100 is 60.000004 in floats; the label reads as the player expects.
        target.CurHealthPart = 0.6f;
        // The label is refreshed by an explicit call, so the test covers only the formatting and
        // not the path through the events.
        target.UpdateLabel();

        Assert.Equal("60/100 HP", target.text!.Label.Text);
    }
}
