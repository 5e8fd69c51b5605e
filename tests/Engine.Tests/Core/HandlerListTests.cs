/*
 * Checks HandlerList, a list of delegates that is raised by handing each one to a caller-supplied
 * invoker. The tests share one list and a log of calls, and the Raise helper passes the text
 * through as an argument. They cover order, duplicates, changes made during a raise, nested
 * raises, a throwing handler and memory use.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class HandlerListTests
{
    private readonly List<string> calls = new();
    private readonly HandlerList<Action<string>> list = new(2);

    [Fact]
    public void RaiseCallsEveryHandlerInOrderAndRemoveTakesTheLastEqualOne()
    {
        Action<string> a = s => calls.Add("a" + s);
        Action<string> b = s => calls.Add("b" + s);
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // A null handler is ignored: the raise below neither calls it nor fails on it.
        list.Add(null);

        Raise("1");
        // The list is a, b, a here. Removing the last a leaves a, b, so the next raise gives "a2",
        // "b2"; had the first gone, the order would be reversed.
        Assert.True(list.Remove(a));
        Raise("2");
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a));
        Raise("3");

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2", "b3" }, calls);
    }

    [Fact]
    public void HandlersChangedDuringARaiseCountFromTheNextRaise()
    {
        Action<string>? late = null;
        Action<string> second = s => calls.Add("second" + s);
        Action<string> first = s =>
        {
            calls.Add("first" + s);
            if (s == "1")
            {
                list.Remove(second);
                late = t => calls.Add("late" + t);
                list.Add(late);
            }
        };
        list.Add(first);
        list.Add(second);

        Raise("1");
        Raise("2");

        // During raise "1" second was already removed and late already added, yet second still ran
        // and late did not. Raise "2" works from the changed list.
        Assert.Equal(new[] { "first1", "second1", "first2", "late2" }, calls);
    }

    [Fact]
    public void ARaiseInsideARaiseSeesItsOwnSnapshot()
    {
        list.Add(s =>
        {
            calls.Add("outer" + s);
            if (s == "1")
            {
                Raise("2");
            }
        });
        list.Add(s => calls.Add("after" + s));

        Raise("1");

        // The inner raise runs to its end inside the first handler, so "after2" comes before
        // "after1"; the outer raise then carries on where it stopped.
        Assert.Equal(new[] { "outer1", "outer2", "after2", "after1" }, calls);
    }

    [Fact]
    public void AThrowingHandlerEndsTheRaiseAndTheListStaysUsable()
    {
        list.Add(_ => throw new InvalidOperationException("boom"));
        list.Add(s => calls.Add(s));

        // The exception reaches the caller, and the second handler is not called, so calls stays
        // empty until the raise after Clear.
        Assert.Throws<InvalidOperationException>(() => Raise("1"));
        list.Clear();
        list.Add(s => calls.Add(s));
        Raise("2");

        Assert.Equal(new[] { "2" }, calls);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void AWarmListSubscribesUnsubscribesAndRaisesWithoutAllocating()
    {
        var handlers = new HandlerList<Action<int>>(2);
        int sum = 0;
        Action<int> add = n => sum += n;
        Action<int> twice = n => sum += 2 * n;
        Action<Action<int>, int> call = static (h, n) => h(n);
        // One full round before measuring lets one-time allocations happen outside the counted
        // section. The delegates are also created up front, since building them in the loop would
        // allocate.
        handlers.Add(add);
        handlers.Add(twice);
        handlers.Raise(1, call);
        handlers.Remove(add);
        handlers.Remove(twice);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            handlers.Add(add);
            handlers.Add(twice);
            handlers.Raise(1, call);
            handlers.Remove(add);
            handlers.Remove(twice);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A raise adds 1 + 2 = 3, and there are 101 of them including the warm-up: 303.
        Assert.Equal(303, sum);
    }

    /// <summary>
    /// The invoker is static and captures nothing; value travels to it as the second argument.
    /// </summary>
    private void Raise(string value) => list.Raise(value, static (handler, s) => handler(s));
}
