/*
 * Covers callbacks registered with Tweens.Hook, which run on each Runtime.Step until their id is
 * killed.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public sealed class FrameHookTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AHookRunsOnceAFrameWithTheRealFrameTimeAlsoWhileTheGameIsPaused()
    {
        var steps = new List<float>();
        Tweens.Hook("hook", steps.Add);
        // Scaled time stands still at 0, so the recorded 0.25 steps must come from unscaled time.
        Time.TimeScale = 0f;

        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(0.25f);
        }

        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f }, steps);
    }

    [Fact]
    public void AHookIsMadeOncePerIdAndKilledByIt()
    {
        int calls = 0;
        FrameHook first = Tweens.Hook("hook", _ => calls++);
        FrameHook second = Tweens.Hook("hook", _ => calls += 100);
        Runtime.Step(0.1f);
        Tweens.Kill("hook");
        Runtime.Step(0.1f);

        Assert.Same(first, second);
        // Had the second callback replaced or joined the first, this would be 100 or 101; a failed
        // kill would also add to it.
        Assert.Equal(1, calls);
    }
}
