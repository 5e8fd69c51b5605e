/*
 * Checks how an animator's clock advances: normalised time, speeds, long steps, time scale,
 * skipped frames and curves tied to a state's progress. Tests of the animator alone step it
 * through AnimatorRig.Step, while tests of how the engine drives animators call host.Step, which
 * applies enabled flags, time scale and frame intervals. Expected values come from frames x 0.02 s
 * x speed / state length.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using static Howlwood.Engine.Tests.Animation.AnimatorRig;

namespace Howlwood.Engine.Tests.Animation;

public class AnimatorTimeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 250 frames are 5 s, or 2.5 plays of a 2 s state; the whole part counts finished plays and
    /// the fraction is the place in the current one.
    /// </summary>
    [Theory]
    [InlineData(50, 0.5f)]
    [InlineData(100, 1f)]
    [InlineData(250, 2.5f)]
    public void NormalisedTimeCountsPlaysAndGrowsPastOneWhenLooping(int frames, float expected)
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Walk", length: 2f, isLooping: true);
        Animator animator = Create(controller);

        Step(animator, frames);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        MathAssert.Near(expected, info.NormalizedTime, 1e-3f);
        Assert.Equal(2f, info.Length);
        Assert.True(info.IsLooping);
    }

    [Fact]
    public void AnAnimatorSteppedOnEveryFourthFrameCatchesUpWithTheTimeBetween()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Walk", length: 2f, isLooping: true);
        Animator everyFrame = Create(controller, "near");
        Animator seldom = Create(controller, "far");
        seldom.FrameInterval = 4;
        host.Step();
        // Lines the phase up with the current frame count so that the next due frame is four away:
        // with a count of 5 the phase is 3, and 5 + 3 is a multiple of 4.
        seldom.FramePhase = 4 - (Time.FrameCount % 4);

        float before = seldom.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Three frames fall between due frames, so the time must be exactly unchanged; the fourth
        // adds all the skipped time at once and draws level with the animator stepped each frame.
        host.Step(3);
        Assert.Equal(before, seldom.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        host.Step();
        MathAssert.Near(everyFrame.GetCurrentAnimatorStateInfo(0).NormalizedTime, seldom.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
    }

    /// <summary>
    /// 100 frames are 2 s, one play of this state, so the expected time equals state speed x
    /// parameter: 0.5 x 2 = 1. The 1.8 case shows that a non-looping state also counts past 1, and
    /// zero freezes it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 1.8f, 1.8f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void SpeedParameterMultipliesTheStateSpeed(float stateSpeed, float attackSpeed, float expectedTime)
    {
        var controller = new AnimatorController("c").AddFloat("AttackSpeed", 1f);
        controller.BaseLayer.AddState("Attack", length: 2f, isLooping: false).WithSpeed(stateSpeed, "AttackSpeed");
        Animator animator = Create(controller);

        animator.SetFloat("AttackSpeed", attackSpeed);
        Step(animator, 100);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        MathAssert.Near(expectedTime, info.NormalizedTime, 1e-3f);
        Assert.Equal(attackSpeed, info.SpeedMultiplier);
        Assert.Equal(stateSpeed, info.Speed);
    }

    [Fact]
    public void AnimatorSpeedScalesEveryState()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Walk", length: 1f);
        Animator animator = Create(controller);
        animator.Speed = 0.5f;

        // One second at half speed covers half of the 1 s state.
        Step(animator, 50);

        MathAssert.Near(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-3f);
    }

    [Fact]
    public void UpdateAdvancesALongTimeInOneStepAndFinishesABlend()
    {
        // Freezing a death pose: blend into Die and jump five seconds ahead at once.
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Stand");
        controller.BaseLayer.AddState("Die", length: 2f, isLooping: false);
        Animator animator = Create(controller);
        Step(animator, 3);
        // This variant takes its duration in seconds, where CrossFade takes a share of the current
        // state's length.
        animator.CrossFadeInFixedTime("Die", 0.25f);

        animator.Update(5f);

        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Die", CurrentName(animator));
        // The whole 5 s goes to Die, not just what is left after the blend: 5 / 2 = 2.5.
        MathAssert.Near(2.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void UpdateStepsADisabledAnimator()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Die", length: 1f, isLooping: false);
        Animator animator = Create(controller);
        animator.Enabled = false;

        // Enabled only governs the engine's own stepping; a direct Update still advances the
        // animator.
        animator.Update(5f);

        MathAssert.Near(5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.2f)]
    public void OnlyUnscaledAnimatorsPlayWhileTimeIsStopped(AnimatorUpdateMode mode, float expected)
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle", length: 1f);
        Animator animator = Create(controller);
        animator.UpdateMode = mode;
        Time.TimeScale = 0f;

        // Ten frames are 0.2 s of unscaled time, which is 0.2 of the 1 s state, while scaled time
        // stands still.
        host.Step(10);

        MathAssert.Near(expected, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
    }

    [Fact]
    public void EngineStepsEnabledAnimatorsWithTheScaledFrameTime()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle", length: 1f);
        Animator playing = Create(controller, "playing");
        Animator disabled = Create(controller, "disabled");
        disabled.Enabled = false;
        Time.TimeScale = 0.5f;

        host.Step(10);

        // 10 x 0.02 s x 0.5 = 0.1 s of a 1 s state. The disabled animator stays at exactly zero.
        MathAssert.Near(0.1f, playing.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
        Assert.Equal(0f, disabled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    /// <summary>
    /// Each animator disables itself from its hook while the engine is going through them. The
    /// second being disabled proves that it was still reached in that same frame.
    /// </summary>
    [Fact]
    public void AnimatorSwitchedOffByAHookDoesNotSkipTheNextOne()
    {
        var controller = new AnimatorController("c");
        controller.BaseLayer.AddState("Idle", length: 1f).WithHook(() => new DisableOnUpdate());
        Animator first = Create(controller, "first");
        Animator second = Create(controller, "second");

        host.Step(1);

        Assert.False(first.Enabled);
        Assert.False(second.Enabled);
    }

    /// <summary>
    /// The curve runs from 1 to 3 over one play, so its value is 1 + 2 x the fraction of normalised
    /// time. 125 frames are 2.5 s, or 1.25 plays, and the fraction 0.25 gives 1.5 again, as at 25
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(25, 1.5f)]
    [InlineData(75, 2.5f)]
    [InlineData(125, 1.5f)]
    public void StateCurveDrivesAFloatParameterOverEachPlay(int frames, float expected)
    {
        var controller = new AnimatorController("c").AddFloat("RotationMaxMultiplier");
        controller.BaseLayer.AddState("Walk", length: 2f, isLooping: true)
            .WithCurve("RotationMaxMultiplier", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        Animator animator = Create(controller);

        Step(animator, frames);

        MathAssert.Near(expected, animator.GetFloat("RotationMaxMultiplier"), 1e-3f);
    }

    [Fact]
    public void CurveOfANonLoopingStateHoldsItsEndValue()
    {
        var controller = new AnimatorController("c").AddFloat("LameStandUpTime");
        controller.BaseLayer.AddState("StandUp", length: 1f, isLooping: false)
            .WithCurve("LameStandUpTime", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        Animator animator = Create(controller);

        // 80 frames are 1.6 plays. The curve is read at its end, 4, and not at the fraction 0.6
        // that a looping state would use.
        Step(animator, 80);

        MathAssert.Near(4f, animator.GetFloat("LameStandUpTime"));
    }

    /// <summary>
    /// Switches its animator off in the middle of an update, to disturb the engine's walk over the
    /// animators.
    /// </summary>
    private sealed class DisableOnUpdate : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.Enabled = false;
    }
}
