/*
 * Tests AnimatorHash and the checks that compare it with an Animator's current state, next state,
 * tag or transition. Each animator test builds the same two-state controller and must step the
 * runtime before the animator reports a state or reacts to a trigger.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Combat;

public class AnimatorHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void HashesOfTheSameNameAgreeAndTransitionsJoinTheirStates()
    {
        Assert.Equal(new AnimatorHash("Idle").Value, new AnimatorHash("Idle").Value);
        Assert.Equal(new AnimatorHash("Idle -> Run").Value, new AnimatorHash("Idle", "Run").Value);
        // A hash built directly from a string does not keep the text; one made by FromSceneName
        // does.
        Assert.Equal(string.Empty, new AnimatorHash("Idle").Name);
        Assert.Equal(Animator.StringToHash("Idle"), (int)new AnimatorHash("Idle"));
    }

    [Fact]
    public void SceneHashIsComputedOnFirstUseOnly()
    {
        var animator = new GameObject("Wolf").AddComponent<Animator>();
        animator.Controller = Controller();
        AnimatorHash hash = AnimatorHash.FromSceneName("Idle");

        // The cast value 7 yields false without computing the hash, so the computation is put off
        // until a check really needs it.
        Assert.False(animator.IsPlaying(hash, (AnimatorCheckObject)7));
        Assert.False(hash.IsInitialized);

        Runtime.Step(0.05f);
        Assert.True(animator.IsPlaying(hash, AnimatorCheckObject.State));
        Assert.True(hash.IsInitialized);
        Assert.Equal("Idle", hash.Name);
    }

    [Fact]
    public void NoTransitionMatchesWhileNoneRuns()
    {
        var animator = new GameObject("Wolf").AddComponent<Animator>();
        animator.Controller = Controller();
        Runtime.Step(0.05f);

        Assert.False(animator.IsPlaying(new AnimatorHash("Idle", "Run"), AnimatorCheckObject.Transition));
        Assert.False(animator.IsInTransition());

        animator.SetTrigger("Go");
        // The transition lasts 0.5 s, so after a 0.05 s step it is still running: Run and its tag
        // Fast are then found through IsPlayingNext.
        Runtime.Step(0.05f);
        Assert.True(animator.IsPlaying(new AnimatorHash("Idle", "Run"), AnimatorCheckObject.Transition));
        Assert.True(animator.IsPlayingNext(new AnimatorHash("Run"), AnimatorCheckObject.State));
        Assert.True(animator.IsPlayingNext(new AnimatorHash("Fast"), AnimatorCheckObject.Tag));
    }

    /// <summary>
    /// Idle is added first and is the state the animator starts in. Keep the duration longer than
    /// the test's step, or the transition would be over before it is checked.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Go");
        AnimatorState idle = controller.BaseLayer.AddState("Idle");
        AnimatorState run = controller.BaseLayer.AddState("Run").WithTag("Fast");
        idle.AddTransition(run).WhenTrigger("Go").WithDuration(0.5f);
        return controller;
    }
}
