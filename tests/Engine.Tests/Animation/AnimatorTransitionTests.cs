/*
 * Checks when an animator leaves a state: conditions, exit times, triggers, the order of
 * transitions and transitions from any state. Each test builds a small controller whose first
 * state is the default, sets parameters, steps by 0.02 s frames and reads the current state's
 * name. Blends last zero seconds except in the interruption test, so a target is current in the
 * very step that takes the transition. Triggers are read back with GetBool to see whether they
 * have been spent.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Animation.AnimatorRig;

namespace Howlwood.Engine.Tests.Animation;

public class AnimatorTransitionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold does not pass. The modes are
    /// tried on both sides, so a condition that always or never held would fail.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void FloatConditionsDecideTheTransition(AnimatorConditionMode mode, float threshold, float value, bool isTaken)
    {
        var controller = new AnimatorController("c").AddFloat("Speed");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState run = controller.BaseLayer.AddState("Run");
        // With no blend there is no next state to wait for, and the name alone tells whether the
        // transition was taken.
        idle.AddTransition(run).When(mode, "Speed", threshold).WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetFloat("Speed", value);
        Step(animator, 2);

        Assert.Equal(isTaken ? "Run" : "Idle", CurrentName(animator));
    }

    /// <summary>
    /// If and IfNot look only at the bool and need no threshold; the four rows are their full truth
    /// table.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.If, true, true)]
    [InlineData(AnimatorConditionMode.If, false, false)]
    [InlineData(AnimatorConditionMode.IfNot, false, true)]
    [InlineData(AnimatorConditionMode.IfNot, true, false)]
    public void BoolConditionsDecideTheTransition(AnimatorConditionMode mode, bool value, bool isTaken)
    {
        var controller = new AnimatorController("c").AddBool("IsSwimming");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState swim = controller.BaseLayer.AddState("Swim");
        idle.AddTransition(swim).When(mode, "IsSwimming").WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetBool("IsSwimming", value);
        Step(animator, 2);

        Assert.Equal(isTaken ? "Swim" : "Idle", CurrentName(animator));
    }

    [Fact]
    public void AllConditionsOfATransitionMustHold()
    {
        var controller = new AnimatorController("c").AddBool("IsInCombat").AddFloat("Speed");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState charge = controller.BaseLayer.AddState("Charge");
        idle.AddTransition(charge)
            .When(AnimatorConditionMode.If, "IsInCombat")
            .When(AnimatorConditionMode.Greater, "Speed", 1f)
            .WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetBool("IsInCombat", true);
        // Several frames with only the bool true show that one condition is not enough, however
        // long it holds. The speed alone then completes the pair.
        Step(animator, 3);
        Assert.Equal("Idle", CurrentName(animator));

        animator.SetFloat("Speed", 2f);
        Step(animator, 1);
        Assert.Equal("Charge", CurrentName(animator));
    }

    [Fact]
    public void ExitTimeAloneLeavesTheStateOnceItsNormalisedTimePassesIt()
    {
        var controller = new AnimatorController("c");
        AnimatorState attack = controller.BaseLayer.AddState("Attack", length: 0.5f, isLooping: false);
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        // No condition is given, so the exit time by itself decides.
        attack.AddTransition(idle).WithExitTime(0.8f).WithDuration(0f);
        Animator animator = Create(controller);

        // 0.04 of normalised time per frame: 0.76 after 19 frames, 0.84 after 21.
        Step(animator, 19);
        Assert.Equal("Attack", CurrentName(animator));

        // Two steps, because after 20 frames the time is 0.8 itself, where float rounding could
        // fall either side of the exit time.
        Step(animator, 2);
        Assert.Equal("Idle", CurrentName(animator));
    }

    /// <summary>
    /// Each half is tried without the other. At 20 frames the bool holds but the time is 0.4, below
    /// 0.5; at 40 the time is 0.8 but the bool is false.
    /// </summary>
    [Fact]
    public void ExitTimeWithAConditionNeedsBoth()
    {
        var controller = new AnimatorController("c").AddBool("IsDone");
        AnimatorState eat = controller.BaseLayer.AddState("Eat", length: 1f);
        AnimatorState stand = controller.BaseLayer.AddState("Stand");
        eat.AddTransition(stand).When(AnimatorConditionMode.If, "IsDone").WithExitTime(0.5f).WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetBool("IsDone", true);
        Step(animator, 20);
        Assert.Equal("Eat", CurrentName(animator));

        animator.SetBool("IsDone", false);
        Step(animator, 20);
        Assert.Equal("Eat", CurrentName(animator));

        // The exit time was passed many frames ago. It is a threshold that stays met, not a moment
        // that can be missed, so the bool alone now releases the state.
        animator.SetBool("IsDone", true);
        Step(animator, 1);
        Assert.Equal("Stand", CurrentName(animator));
    }

    [Fact]
    public void TransitionsOfAStateAreTriedInTheirOrder()
    {
        var controller = new AnimatorController("c").AddBool("Go");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState first = controller.BaseLayer.AddState("First");
        AnimatorState second = controller.BaseLayer.AddState("Second");
        // Both transitions have the same condition and become possible in the same step, so only
        // the order in which they were added can choose between them.
        idle.AddTransition(first).When(AnimatorConditionMode.If, "Go").WithDuration(0f);
        idle.AddTransition(second).When(AnimatorConditionMode.If, "Go").WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetBool("Go", true);
        Step(animator, 1);

        Assert.Equal("First", CurrentName(animator));
    }

    [Fact]
    public void TriggerIsResetByTheTransitionThatTakesIt()
    {
        var controller = new AnimatorController("c").AddTrigger("Jump");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState jump = controller.BaseLayer.AddState("Jump");
        idle.AddTransition(jump).WhenTrigger("Jump").WithDuration(0f);
        // The way back has an exit time only, so Idle is reached again without touching the
        // trigger.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetTrigger("Jump");
        Step(animator, 1);

        Assert.Equal("Jump", CurrentName(animator));
        // GetBool also reads a trigger: true while it is pending, false once a transition has
        // consumed it.
        Assert.False(animator.GetBool("Jump"));

        // Back in Idle, the spent trigger does not jump again.
        Step(animator, 60);
        Assert.Equal("Idle", CurrentName(animator));
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionCanTakeIt()
    {
        var controller = new AnimatorController("c").AddTrigger("Dig");
        AnimatorState walk = controller.BaseLayer.AddState("Walk", length: 1f);
        AnimatorState dig = controller.BaseLayer.AddState("Dig");
        // A trigger with an exit time has to wait until both are met.
        walk.AddTransition(dig).WhenTrigger("Dig").WithExitTime(0.5f).WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetTrigger("Dig");
        // Ten frames put Walk at 0.2, short of 0.5, so the trigger must still be pending.
        Step(animator, 10);
        Assert.Equal("Walk", CurrentName(animator));
        Assert.True(animator.GetBool("Dig"));

        // 26 frames in all bring it to 0.52. The trigger set long before is still there to be
        // taken, and is spent only now.
        Step(animator, 16);
        Assert.Equal("Dig", CurrentName(animator));
        Assert.False(animator.GetBool("Dig"));
    }

    /// <summary>
    /// A trigger may be consumed only when the whole transition is taken. Were it reset while its
    /// conditions are being checked, the failing bool would lose the attack.
    /// </summary>
    [Fact]
    public void TriggerIsKeptWhenAnotherConditionOfItsTransitionFails()
    {
        var controller = new AnimatorController("c").AddTrigger("Attack").AddBool("IsInCombat");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState attack = controller.BaseLayer.AddState("Attack");
        idle.AddTransition(attack).WhenTrigger("Attack").When(AnimatorConditionMode.If, "IsInCombat").WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetTrigger("Attack");
        // Five tries with the bool false must leave the trigger set, not just the first.
        Step(animator, 5);
        Assert.True(animator.GetBool("Attack"));

        animator.SetBool("IsInCombat", true);
        Step(animator, 1);
        Assert.Equal("Attack", CurrentName(animator));
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void ResetTriggerWithdrawsIt()
    {
        var controller = new AnimatorController("c").AddTrigger("Yawn");
        AnimatorState lie = controller.BaseLayer.AddState("Lie");
        AnimatorState yawn = controller.BaseLayer.AddState("LieYawn");
        lie.AddTransition(yawn).WhenTrigger("Yawn").WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetTrigger("Yawn");
        // Both calls come before any step, so the transition never sees the trigger.
        animator.ResetTrigger("Yawn");
        Step(animator, 3);

        Assert.Equal("Lie", CurrentName(animator));
    }

    /// <summary>
    /// The same transition must work from the default state and from one that has no transitions of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void AnyStateTransitionLeavesWhateverPlays(string from)
    {
        var controller = new AnimatorController("c").AddTrigger("TakeDamage");
        controller.BaseLayer.AddState("Idle");
        controller.BaseLayer.AddState("Run");
        AnimatorState hit = controller.BaseLayer.AddState("TakeDamage");
        controller.BaseLayer.AddAnyStateTransition(hit).WhenTrigger("TakeDamage").WithDuration(0f);
        Animator animator = Create(controller);
        // Puts the animator into the state under test directly; for Idle this just plays the
        // default again.
        animator.Play(from);
        Step(animator, 3);

        animator.SetTrigger("TakeDamage");
        Step(animator, 1);

        Assert.Equal("TakeDamage", CurrentName(animator));
        Assert.False(animator.GetBool("TakeDamage"));
    }

    /// <summary>
    /// Without permission the transition is not taken at all, so the state plays on and the trigger
    /// stays pending. With it, the state starts from the beginning and the trigger is spent.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnyStateTransitionRestartsItsOwnStateOnlyWhenAllowed(bool canTransitionToSelf, bool isRestarted)
    {
        var controller = new AnimatorController("c").AddTrigger("TakeDamage");
        controller.BaseLayer.AddState("Idle");
        AnimatorState hit = controller.BaseLayer.AddState("TakeDamage", length: 1f, isLooping: false);
        AnimatorTransition t = controller.BaseLayer.AddAnyStateTransition(hit).WhenTrigger("TakeDamage").WithDuration(0f);
        t.CanTransitionToSelf = canTransitionToSelf;
        Animator animator = Create(controller);
        animator.Play("TakeDamage");
        // 25 frames bring the 1 s state to 0.5, far enough from zero to tell a restart from plain
        // progress.
        Step(animator, 25);

        animator.SetTrigger("TakeDamage");
        Step(animator, 1);

        float time = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.Equal("TakeDamage", CurrentName(animator));
        if (isRestarted)
        {
            // A bound instead of an exact value: a restarted state is at most a frame or so in,
            // where one that played on would be at 0.52.
            Assert.True(time < 0.05f, $"restarted state is at {time}");
            Assert.False(animator.GetBool("TakeDamage"));
        }
        else
        {
            // 26 frames x 0.02 s = 0.52, so the extra step just advanced the state.
            MathAssert.Near(0.52f, time);
            Assert.True(animator.GetBool("TakeDamage"));
        }
    }

    /// <summary>
    /// A bool stays true, unlike a trigger, so its condition is met on each step while Die plays.
    /// CanTransitionToSelf is left at its default, which must keep the state from being entered
    /// over and over.
    /// </summary>
    [Fact]
    public void AnyStateTransitionOnAHeldBoolDoesNotRestartItsState()
    {
        var controller = new AnimatorController("c").AddBool("IsDying");
        controller.BaseLayer.AddState("Idle");
        AnimatorState die = controller.BaseLayer.AddState("Die", length: 2f, isLooping: false);
        controller.BaseLayer.AddAnyStateTransition(die).When(AnimatorConditionMode.If, "IsDying").WithDuration(0f);
        Animator animator = Create(controller);

        animator.SetBool("IsDying", true);
        // The first step enters Die and 50 more advance it by 1 s, half of its 2 s. A state
        // restarted each frame would stay near zero.
        Step(animator, 51);

        Assert.Equal("Die", CurrentName(animator));
        MathAssert.Near(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void AnyStateTransitionInterruptsABlend()
    {
        var controller = new AnimatorController("c").AddBool("IsMoving").AddTrigger("Die");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState run = controller.BaseLayer.AddState("Run");
        AnimatorState die = controller.BaseLayer.AddState("Die");
        // This blend needs a real length, so that there is something to interrupt.
        idle.AddTransition(run).When(AnimatorConditionMode.If, "IsMoving").WithDuration(0.5f);
        controller.BaseLayer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0f);
        Animator animator = Create(controller);
        animator.SetBool("IsMoving", true);
        // Five frames cover at most 0.1 s of the 0.5 s blend; the check below makes sure that it
        // is still running.
        Step(animator, 5);
        Assert.True(animator.IsInTransition(0));

        animator.SetTrigger("Die");
        Step(animator, 1);

        Assert.Equal("Die", CurrentName(animator));
        // Die is reached with zero duration, so the old blend has to be gone and no new one may
        // have begun.
        Assert.False(animator.IsInTransition(0));
    }
}
