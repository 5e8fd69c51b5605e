/*
 * Checks that CompletedTask.ResultOf returns the result of a finished task and throws
 * InvalidOperationException for a running one instead of waiting for it.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class CompletedTaskTests
{
    [Fact]
    public void ResultOfARunningTaskThrowsInsteadOfBlockingTheFrame()
    {
        var source = new TaskCompletionSource<int>();

        Assert.Throws<InvalidOperationException>(() => CompletedTask.ResultOf(source.Task));

        source.SetResult(7);
        Assert.Equal(7, CompletedTask.ResultOf(source.Task));
    }
}
