/*
 * Tests the order in which an animator calls the hooks attached to its states, through blends,
 * interruptions, Play, disabling, controller changes and destruction. Each test builds a
 * controller whose states carry recording hooks, creates an animator from it, moves it on in steps
 * and compares the shared log with the expected calls. The first state added is the one an
 * animator starts in. Several tests clear the log halfway, so that the comparison covers only the
 * calls made after the setup.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using static Howlwood.Engine.Tests.Animation.AnimatorRig;

namespace Howlwood.Engine.Tests.Animation;

public class StateMachineBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty log.
    /// </summary>
    private readonly HookLog log = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void HooksAreEnteredUpdatedEveryStepAndLeftAfterTheBlend()
    {
        var controller = new AnimatorController("c").AddBool("IsMoving");
        AnimatorState idle = controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        AnimatorState run = controller.BaseLayer.AddState("Run").WithHook(log.HookFor("Run"));
        idle.AddTransition(run).When(AnimatorConditionMode.If, "IsMoving").WithDuration(0.05f);
        Animator animator = Create(controller);

        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        Step(animator, 4);

        // The first row is the step before IsMoving is set, and each later row is one of the four
        // steps after it. Run is entered as the blend starts, both states are updated while it
        // lasts, and Idle gets a last update before its exit in the step that ends the blend.
        Assert.Equal(
            new[]
            {
                "Idle.Enter", "Idle.Update",
                "Run.Enter", "Idle.Update", "Run.Update",
                "Idle.Update", "Run.Update",
                "Idle.Update", "Run.Update",
                "Idle.Update", "Idle.Exit", "Run.Update",
            },
            log.Calls());
    }

    [Fact]
    public void EachAnimatorGetsItsOwnHookPerState()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        controller.BaseLayer.AddState("Eat").WithHook(log.HookFor("Eat"));
        Animator first = Create(controller, "first");
        Animator second = Create(controller, "second");

        Step(first, 3);
        Step(second, 3);
        first.Play("Eat");
        second.Play("Eat");
        Step(first, 1);
        Step(second, 1);

        // Two states times two animators make four hooks; a fifth would mean that a hook was made
        // again on a later step or on entry.
        Assert.Equal(4, log.FactoryCalls);
        foreach (Animator animator in new[] { first, second })
        {
            var idleHooks = log.Entries.Where(e => e.Animator == animator && e.Call.StartsWith("Idle")).Select(e => e.Hook).Distinct();
            var eatHooks = log.Entries.Where(e => e.Animator == animator && e.Call.StartsWith("Eat")).Select(e => e.Hook).Distinct();
            Assert.Single(idleHooks);
            Assert.Single(eatHooks);
        }

        var firstHooks = log.Entries.Where(e => e.Animator == first).Select(e => e.Hook).ToHashSet();
        Assert.DoesNotContain(log.Entries.Where(e => e.Animator == second), e => firstHooks.Contains(e.Hook));
        Assert.Equal(new[] { "Idle.Enter", "Idle.Update", "Idle.Update", "Idle.Update", "Idle.Exit", "Eat.Enter", "Eat.Update" }, log.CallsOf(second));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void InterruptedStateIsUpdatedWithItsLastTimeBeforeItsExit(float hitBlend)
    {
        // A hit frame reported from the update must come before the end reported from the exit.
        var controller = new AnimatorController("c").AddTrigger("TakeDamage");
        controller.BaseLayer.AddState("Attack", length: 1f, isLooping: false).WithHook(log.HookFor("Attack"));
        AnimatorState hit = controller.BaseLayer.AddState("TakeDamage").WithHook(log.HookFor("Hit"));
        controller.BaseLayer.AddAnyStateTransition(hit).WhenTrigger("TakeDamage").WithDuration(hitBlend);
        Animator animator = Create(controller);
        Step(animator, 5);

        animator.SetTrigger("TakeDamage");
        // One step takes the trigger, the division gives the whole steps of the blend, and the
        // extra one makes up for the truncated remainder. With a blend of 0 this is 1 + 0 + 1 = 2
        // steps.
        Step(animator, 1 + (int)(hitBlend / Dt) + 1);

        var attack = log.Entries.Where(e => e.Call.StartsWith("Attack")).ToList();
        Assert.Equal("Attack.Exit", attack[^1].Call);
        Assert.Equal("Attack.Update", attack[^2].Call);
        // The exit reports the same time as the last update, and that update is later than the one
        // before it, so the interrupting step still moved Attack forward.
        Assert.Equal(attack[^2].NormalizedTime, attack[^1].NormalizedTime);
        Assert.True(attack[^2].NormalizedTime > attack[^3].NormalizedTime);
        Assert.Equal("TakeDamage", CurrentName(animator));
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void SourceOfABlendInterruptedByAnotherTransitionIsUpdatedBeforeItsExit()
    {
        var controller = new AnimatorController("c").AddTrigger("Attack").AddTrigger("Die");
        controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        AnimatorState attack = controller.BaseLayer.AddState("Attack").WithHook(log.HookFor("Attack"));
        AnimatorState die = controller.BaseLayer.AddState("Die").WithHook(log.HookFor("Die"));
        controller.BaseLayer.AddAnyStateTransition(attack).WhenTrigger("Attack").WithDuration(0.5f);
        controller.BaseLayer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0f);
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetTrigger("Attack");
        // Three steps leave the half-second blend from Idle to Attack unfinished, so both states
        // are active when Die interrupts.
        Step(animator, 3);
        log.Clear();

        animator.SetTrigger("Die");
        Step(animator, 1);

        // Each state in the blend is updated and exited in turn, source first. Die has no blend,
        // so its enter and first update fall in the same step.
        Assert.Equal(new[] { "Idle.Update", "Idle.Exit", "Attack.Update", "Attack.Exit", "Die.Enter", "Die.Update" }, log.Calls());
    }

    [Fact]
    public void StateRestartingItselfAtOnceEndsItsOldVisitFirst()
    {
        var controller = new AnimatorController("c").AddTrigger("Hit");
        AnimatorState hit = controller.BaseLayer.AddState("Hit").WithHook(log.HookFor("Hit"));
        AnimatorTransition self = controller.BaseLayer.AddAnyStateTransition(hit).WhenTrigger("Hit").WithDuration(0f);
        // Hit is already the current state, so the any-state transition has to be allowed to
        // target it.
        self.CanTransitionToSelf = true;
        Animator animator = Create(controller);
        Step(animator, 2);
        log.Clear();

        animator.SetTrigger("Hit");
        Step(animator, 1);

        Assert.Equal(new[] { "Hit.Update", "Hit.Exit", "Hit.Enter", "Hit.Update" }, log.Calls());
    }

    [Fact]
    public void PlayBeforeTheFirstStepEntersOnlyThePlayedState()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        controller.BaseLayer.AddState("Die").WithHook(log.HookFor("Die"));
        Animator animator = Create(controller);

        animator.Play("Die", 0, 1f);
        Step(animator, 1);

        // No step has run before Play, so Idle was never entered and gets no exit.
        Assert.Equal(new[] { "Die.Enter", "Die.Update" }, log.Calls());
    }

    [Fact]
    public void PlayLeavesTheCurrentAndTheNextState()
    {
        var controller = new AnimatorController("c").AddBool("IsMoving");
        AnimatorState idle = controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        AnimatorState run = controller.BaseLayer.AddState("Run").WithHook(log.HookFor("Run"));
        controller.BaseLayer.AddState("Die").WithHook(log.HookFor("Die"));
        idle.AddTransition(run).When(AnimatorConditionMode.If, "IsMoving").WithDuration(1f);
        Animator animator = Create(controller);
        animator.SetBool("IsMoving", true);
        Step(animator, 2);
        log.Clear();

        animator.Play("Die");

        // Play acts at once, with no step between it and this check. It exits the blend's target
        // before its source, the reverse of the order when a transition interrupts a blend.
        Assert.Equal(new[] { "Run.Exit", "Idle.Exit", "Die.Enter" }, log.Calls());
    }

    [Fact]
    public void HooksHearTheirAnimatorsDestructionOnceAndNothingAfter()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        controller.BaseLayer.AddState("Die").WithHook(log.HookFor("Die"));
        Animator animator = Create(controller);
        host.Step(3);
        log.Clear();

        EngineObject.Destroy(animator.GameObject);
        host.Step(3);

        // Destroy takes effect only after the next step's update, hence the one Idle.Update. Die
        // was never entered yet hears OnDestroy, so hooks exist for states that were not visited.
        Assert.Equal(new[] { "Idle.Update", "Idle.OnDestroy", "Die.OnDestroy" }, log.Calls());
    }

    [Fact]
    public void ReplacingTheControllerReleasesTheOldHooks()
    {
        var first = new AnimatorController("first");
        first.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        var second = new AnimatorController("second");
        second.BaseLayer.AddState("Swim").WithHook(log.HookFor("Swim"));
        Animator animator = Create(first);
        Step(animator, 1);

        animator.Controller = second;
        Step(animator, 1);

        // The old controller's hooks get OnDestroy without an exit, and the new default state is
        // entered by the next step.
        Assert.Equal(new[] { "Idle.Enter", "Idle.Update", "Idle.OnDestroy", "Swim.Enter", "Swim.Update" }, log.Calls());
    }

    [Fact]
    public void ResetOnDisableLeavesNoExitAndEntersTheDefaultStateAgain()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle").WithHook(log.HookFor("Idle"));
        controller.BaseLayer.AddState("Sleep").WithHook(log.HookFor("Sleep"));
        Animator animator = Create(controller);
        animator.Play("Sleep");
        Step(animator, 1);
        log.Clear();

        animator.Enabled = false;
        animator.Enabled = true;
        Step(animator, 1);

        // Sleep gets neither an exit nor OnDestroy: the reset drops the current state silently but
        // keeps the hooks.
        Assert.Equal(new[] { "Idle.Enter", "Idle.Update" }, log.Calls());
    }

    [Fact]
    public void FaultyHookIsLoggedAndTheOthersStillRun()
    {
        var controller = new AnimatorController("c");
        // The throwing hook comes first, so the recording one is reached only if the exception is
        // caught per hook.
        controller.BaseLayer.AddState("Idle").WithHook(() => new ThrowingHook()).WithHook(log.HookFor("Idle"));
        Animator animator = Create(controller);
        var errors = 0;
        void Count(string message, string stack, LogType type) => errors += type == LogType.Exception ? 1 : 0;
        Log.MessageReceived += Count;
        try
        {
            Step(animator, 2);
        }
        finally
        {
            // The event is static and would keep calling this handler in later tests.
            Log.MessageReceived -= Count;
        }

        Assert.Equal(new[] { "Idle.Enter", "Idle.Update", "Idle.Update" }, log.Calls());
        // One error from the enter plus one from each of the two updates.
        Assert.Equal(3, errors);
    }

    private sealed class ThrowingHook : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("enter");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("update");
    }
}
