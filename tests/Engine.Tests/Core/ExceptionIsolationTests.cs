/*
 * Checks that an exception thrown in a lifecycle hook or a coroutine is logged and stays confined
 * to its source. The constructor subscribes OnMessage to the static log event, so what the engine
 * reports while the headless host steps lands in entries. RecordingBehaviour's shared call list
 * then shows what the neighbouring objects still received. Both the event and that list outlive a
 * test instance, hence the clearing before a test and the unsubscribing after it.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class ExceptionIsolationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<(string Message, string StackTrace, LogType Type)> entries = new();

    public ExceptionIsolationTests()
    {
        RecordingBehaviour.Calls.Clear();
        Log.MessageReceived += OnMessage;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        host.Dispose();
    }

    [Theory]
    [InlineData("Start", 1)]
    [InlineData("Update", 3)]
    [InlineData("LateUpdate", 3)]
    public void ThrowingHookIsLoggedAndTheFrameGoesOn(string failingHook, int expectedEntries)
    {
        new GameObject("before").AddComponent<RecordingBehaviour>();
        // The thrower is created between two recorders, so a throw that cut the frame short would
        // show as calls missing from the later one.
        var thrower = new GameObject("thrower").AddComponent<Thrower>();
        // Setting this after AddComponent is early enough, because none of the three hooks runs
        // before the first Step.
        thrower.FailingHook = failingHook;
        new GameObject("after").AddComponent<RecordingBehaviour>();

        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
        }

        // A failed Start is not tried again, so it gives one entry; Update and LateUpdate fail in
        // each of the 3 frames and give three.
        Assert.Equal(expectedEntries, entries.Count);
        foreach (var entry in entries)
        {
            Assert.Equal(LogType.Exception, entry.Type);
            Assert.Contains("thrower failed in " + failingHook, entry.Message);
            Assert.False(string.IsNullOrWhiteSpace(entry.StackTrace));
            Assert.Contains(nameof(Thrower), entry.StackTrace);
        }

        string[] expected = { "Start", "Update", "LateUpdate", "Update", "LateUpdate", "Update", "LateUpdate" };
        // Skip(2) drops Awake and OnEnable, which ran inside AddComponent.
        Assert.Equal(expected, RecordingBehaviour.CallsOf("before").Skip(2));
        Assert.Equal(expected, RecordingBehaviour.CallsOf("after").Skip(2));

        // The thrower itself keeps being stepped: one bad frame does not retire it.
        Assert.Equal(3, thrower.UpdateCount);
    }

    [Fact]
    public void ThrowingCoroutineIsLoggedAndEndsWhileOthersRun()
    {
        var runner = new GameObject("runner").AddComponent<RecordingBehaviour>();
        int healthyTicks = 0;
        Coroutine failing = runner.StartCoroutine(FailOnSecondStep());
        Coroutine healthy = runner.StartCoroutine(Forever(() => healthyTicks++));

        host.Step();
        host.Step();

        Assert.True(failing.IsDone);
        Assert.False(healthy.IsDone);
        // StartCoroutine runs a routine up to its first yield at once, and each step resumes it: 1
        // + 2 = 3 ticks. The failing routine also yields at the start, then throws in the first
        // step.
        Assert.Equal(3, healthyTicks);
        var entry = Assert.Single(entries);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Contains("routine failed", entry.Message);
        Assert.NotEmpty(entry.StackTrace);
    }

    private static System.Collections.IEnumerator FailOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private void OnMessage(string message, string stackTrace, LogType type) => entries.Add((message, stackTrace, type));

    private sealed class Thrower : Behaviour
    {
        public string FailingHook = string.Empty;

        public int UpdateCount;

        protected internal override void Start() => FailIf(nameof(Start));

        protected internal override void Update()
        {
            // Counted before the possible throw, so a failing Update is still counted.
            UpdateCount++;
            FailIf(nameof(Update));
        }

        protected internal override void LateUpdate() => FailIf(nameof(LateUpdate));

        private void FailIf(string hook)
        {
            if (hook == FailingHook)
            {
                throw new InvalidOperationException("thrower failed in " + hook);
            }
        }
    }
}
