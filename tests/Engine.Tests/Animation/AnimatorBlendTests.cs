/*
 * Checks how an animator blends between states and what it reports meanwhile, along with direct
 * state changes, parameters and re-enabling. The constructor builds one controller for the tests:
 * Idle and Run swap on a bool with half-second blends, and a trigger leads to Die from any state.
 * Tests create an animator from it, set parameters, step it by fixed 0.02 s frames and read the
 * current state, the next state and the transition. Engine warnings are gathered in a list so that
 * misuse can be counted.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Animation.AnimatorRig;

namespace Howlwood.Engine.Tests.Animation;

public class AnimatorBlendTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly AnimatorController controller;
    private readonly List<string> warnings = new();

    public AnimatorBlendTests()
    {
        // The log event is static, so Dispose must unsubscribe, or this instance would go on
        // recording after its test has ended.
        Log.MessageReceived += Record;
        controller = new AnimatorController("wolf").AddBool("IsMoving").AddTrigger("Die");
        // The first state added is the layer's default, which is why the tests start in Idle.
        AnimatorState idle = controller.BaseLayer.AddState("Idle", length: 2f).WithTag("Idle");
        AnimatorState run = controller.BaseLayer.AddState("Run", length: 1f).WithTag("Move");
        AnimatorState die = controller.BaseLayer.AddState("Die", length: 1f, isLooping: false);
        idle.AddTransition(run).When(AnimatorConditionMode.If, "IsMoving").WithDuration(0.5f);
        run.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsMoving").WithDuration(0.5f);
        controller.BaseLayer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0.2f);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        host.Dispose();
    }

    [Fact]
    public void TransitionsAreNamedSourceArrowTarget()
    {
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        Step(animator, 1);

        AnimatorTransitionInfo info = animator.GetAnimatorTransitionInfo(0);
        Assert.True(info.IsName("Idle -> Run"));
        Assert.Equal(Animator.StringToHash("Idle -> Run"), info.NameHash);

        // The Idle to Run blend is still going on here, so this also shows an any-state transition
        // breaking into it; its source is then named by the constant instead of a state.
        animator.SetTrigger("Die");
        Step(animator, 1);
        Assert.True(animator.GetAnimatorTransitionInfo(0).IsName(AnimatorController.AnyStateName + " -> Die"));
    }

    /// <summary>
    /// The step that takes a transition starts the target at time zero, so 13 steps advance Run by
    /// 12 x 0.02 = 0.24 s. Run is 1 s long, giving 0.24, and the half-second blend stands at 0.24 /
    /// 0.5 = 0.48.
    /// </summary>
    [Fact]
    public void DuringABlendTheNextStateIsReportedBesideTheCurrentOne()
    {
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        Step(animator, 13);

        Assert.True(animator.IsInTransition(0));
        AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(0);
        AnimatorStateInfo next = animator.GetNextAnimatorStateInfo(0);
        Assert.True(current.IsName("Idle"));
        Assert.True(current.IsTag("Idle"));
        Assert.True(next.IsName("Run"));
        Assert.True(next.IsTag("Move"));
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), next.FullPathHash);
        Assert.Equal("Run", animator.GetNextClipName(0));
        MathAssert.Near(0.24f, next.NormalizedTime, 1e-3f);
        MathAssert.Near(0.48f, animator.GetAnimatorTransitionInfo(0).NormalizedTime, 1e-3f);
    }

    [Fact]
    public void AfterTheBlendOnlyTheTargetPlaysOnFromItsOwnTime()
    {
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        // One step starts the blend and 26 advance it by 0.52 s, just past its 0.5 s. Run keeps
        // the time it gathered while blending instead of starting again.
        Step(animator, 27);

        Assert.False(animator.IsInTransition(0));
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(0, animator.GetAnimatorTransitionInfo(0).NameHash);
        AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(current.IsName("Run"));
        MathAssert.Near(0.52f, current.NormalizedTime, 1e-3f);
    }

    [Fact]
    public void ClipInfoSharesTheBlendBetweenCurrentAndNext()
    {
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        // Five steps after the start the blend is at 0.1 / 0.5 = 0.2, which is the weight of Run;
        // Idle keeps the other 0.8.
        Step(animator, 6);
        var current = new List<AnimatorClipInfo>();
        var next = new List<AnimatorClipInfo>();

        animator.GetCurrentAnimatorClipInfo(0, current);
        animator.GetNextAnimatorClipInfo(0, next);

        Assert.Equal("Idle", Assert.Single(current).ClipName);
        Assert.Equal("Run", Assert.Single(next).ClipName);
        MathAssert.Near(0.2f, next[0].Weight, 1e-3f);
        MathAssert.Near(1f, current[0].Weight + next[0].Weight);

        Step(animator, 30);
        // The list still holds Run from the earlier call, so the query has to clear it when there
        // is no next state.
        animator.GetNextAnimatorClipInfo(0, next);
        Assert.Empty(next);
    }

    [Fact]
    public void PlaySwitchesAtOnceFromTheGivenTime()
    {
        Animator animator = Create(controller);
        Step(animator, 1);
        animator.SetBool("IsMoving", true);
        Step(animator, 3);

        // Arguments are the state, the layer and the normalised start time. The running blend is
        // dropped at once, with no step needed, so the time is still exactly 1.
        animator.Play("Die", 0, 1f);

        Assert.False(animator.IsInTransition(0));
        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Die"));
        Assert.Equal(1f, info.NormalizedTime);
    }

    [Fact]
    public void PlayOfAnUnknownStateKeepsTheCurrentOneAndWarns()
    {
        Animator animator = Create(controller);
        Step(animator, 1);

        // The test before any blend leaves Idle playing, and a name the layer lacks must neither
        // throw nor disturb it.
        animator.Play("Fly");

        Assert.Equal("Idle", CurrentName(animator));
        Assert.Single(warnings);
    }

    [Fact]
    public void CrossFadeBlendsOverAShareOfTheCurrentStateLength()
    {
        Animator animator = Create(controller);
        Step(animator, 1);

        // Idle is 2 s long, so a quarter of it is a 0.5 s blend.
        animator.CrossFade("Run", 0.25f);
        // Run leaves for Idle when IsMoving is false, so without this the state would not stay in
        // Run after the fade.
        animator.SetBool("IsMoving", true);
        // 20 steps are 0.4 s, inside the 0.5 s fade; the 6 below bring it to 0.52 s, past its end.
        Step(animator, 20);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Run"));

        Step(animator, 6);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Run", CurrentName(animator));
    }

    [Fact]
    public void CurrentStateBeforeTheFirstStepIsTheDefaultState()
    {
        Animator animator = Create(controller);

        // A query must work before any Update has run.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ParametersAreListedWithTheirTypes()
    {
        Animator animator = Create(controller);

        Assert.Equal(2, animator.ParameterCount);
        Assert.Equal(new[] { "IsMoving", "Die" }, animator.Parameters.Select(p => p.Name));
        Assert.Equal(AnimatorParameterType.Trigger, animator.Parameters[1].Type);
        Assert.True(animator.HasParameter("IsMoving"));
        Assert.False(animator.HasParameter("Speed"));
    }

    [Fact]
    public void SettingAMissingOrMistypedParameterWarnsOnceAndChangesNothing()
    {
        Animator animator = Create(controller);

        // IsMoving exists but is a bool. The repeated call adds no second warning, so with the
        // missing Jump there are two in total.
        animator.SetFloat("IsMoving", 1f);
        animator.SetFloat("IsMoving", 1f);
        animator.SetTrigger("Jump");

        Assert.False(animator.GetBool("IsMoving"));
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>
    /// Starting over resets both the state and the parameters, so IsMoving falls back to false;
    /// keeping the state preserves both.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle", false)]
    [InlineData(true, "Run", true)]
    public void ReEnablingStartsOverUnlessTheStateIsKept(bool isStateKept, string expectedState, bool expectedMoving)
    {
        Animator animator = Create(controller);
        animator.IsStateKeptOnDisable = isStateKept;
        animator.SetBool("IsMoving", true);
        // 40 steps are 0.8 s, enough to finish the half-second blend and make Run the current
        // state.
        Step(animator, 40);

        animator.Enabled = false;
        animator.Enabled = true;

        Assert.Equal(expectedState, CurrentName(animator));
        Assert.Equal(expectedMoving, animator.GetBool("IsMoving"));
    }

    private void Record(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            warnings.Add(message);
        }
    }
}
