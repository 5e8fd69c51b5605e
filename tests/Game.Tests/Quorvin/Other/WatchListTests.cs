/*
 * Checks that WatchList pairs its hook and unhook callbacks: New builds a list whose callbacks
 * write "+item" and "-item" to a shared log, and the tests compare that log with the expected
 * order.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class WatchListTests
{
    private readonly List<string> log = new();

    [Fact]
    public void EachItemIsHookedOnceAndUnhookedOnceWhateverTheOrderOfCalls()
    {
        WatchList<string> list = New();
        Assert.True(list.Watch("a"));
        Assert.False(list.Watch("a"));
        list.WatchSender("b", EventArgs.Empty);
        // A sender that is not a string is ignored, so 42 leaves no entry in the log.
        list.WatchSender(42, EventArgs.Empty);
        Assert.True(list.Unwatch("a"));
        Assert.False(list.Unwatch("a"));
        list.UnwatchSender("c", EventArgs.Empty);
        list.UnwatchAll();
        list.UnwatchAll();

        Assert.Equal(["+a", "+b", "-a", "-b"], log);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void WatchingOnlyOneReplacesTheOthersAndKeepsTheSameOneWithoutRehooking()
    {
        WatchList<string> list = New();
        list.Watch("a");
        list.Watch("b");
        // With two items watched, both are unhooked, in either order, and "b" is hooked again. The
        // second call finds "b" alone and logs nothing; null then empties the list.
        list.WatchOnly("b");
        list.WatchOnly("b");
        list.WatchOnly(null);

        Assert.Equal(["+a", "+b"], log[..2]);
        Assert.Equal(["-a", "-b"], log[2..4].Order(StringComparer.Ordinal));
        Assert.Equal(["+b", "-b"], log[4..]);
        Assert.Equal(0, list.Count);
    }

    private WatchList<string> New() => new(item => log.Add("+" + item), item => log.Add("-" + item));
}
