/*
 * Checks that behaviours are stepped by the order value registered for their type, and by creation
 * order where the values are equal. The constructor registers one high and one low value for
 * private recorder types; the plain RecordingBehaviour keeps the default, which falls between
 * them. Tests step once or more to get Start out of the way, clear the shared call list, then
 * compare one settled frame.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class ExecutionOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ExecutionOrderTests()
    {
        RecordingBehaviour.Calls.Clear();
        ExecutionOrder.Set<LastRecorder>(10000);
        ExecutionOrder.Set<FirstRecorder>(-100);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void LateOrderRunsAfterOthersWhateverTheCreationOrder(int lastPosition)
    {
        var names = new List<string> { "a", "b" };
        // Position 0, 1 or 2 puts "last" before, between or after the plain recorders, yet the
        // expected calls stay the same.
        names.Insert(lastPosition, "last");
        foreach (string name in names)
        {
            var go = new GameObject(name);
            if (name == "last")
            {
                go.AddComponent<LastRecorder>();
            }
            else
            {
                go.AddComponent<RecordingBehaviour>();
            }
        }

        host.Step();
        RecordingBehaviour.Calls.Clear();
        host.Step();

        // The order holds within each phase: all three Updates finish before the first LateUpdate.
        Assert.Equal(
            new[] { "a.Update", "b.Update", "last.Update", "a.LateUpdate", "b.LateUpdate", "last.LateUpdate" },
            RecordingBehaviour.Calls);
    }

    [Fact]
    public void OrderIsInheritedAndAppliesToComponentsAddedLater()
    {
        new GameObject("late-derived").AddComponent<DerivedLastRecorder>();
        new GameObject("plain").AddComponent<RecordingBehaviour>();
        host.Step();

        // Added after the first frame, to a list that already holds the others.
        new GameObject("first").AddComponent<FirstRecorder>();
        new GameObject("plain-later").AddComponent<RecordingBehaviour>();
        host.Step();
        RecordingBehaviour.Calls.Clear();
        host.Step();

        // The derived type has no value of its own and still runs last, through its base type's
        // 10000. The leading dot in the filter keeps ".LateUpdate" out.
        Assert.Equal(
            new[] { "first.Update", "plain.Update", "plain-later.Update", "late-derived.Update" },
            RecordingBehaviour.Calls.Where(c => c.EndsWith(".Update", StringComparison.Ordinal)));
    }

    private class LastRecorder : RecordingBehaviour
    {
    }

    private sealed class DerivedLastRecorder : LastRecorder
    {
    }

    private sealed class FirstRecorder : RecordingBehaviour
    {
    }
}
