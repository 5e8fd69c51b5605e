/*
 * Tests how a Behaviour's event subscriptions are paired with their undo actions and ended by the
 * runtime, and how SubscriptionLedger runs those undos. Listener subscribes to its own static
 * delegates, so a test can see from null or not null whether a subscription still stands. Its
 * OnDisable and OnDestroy skip their base on purpose, which leaves the clean-up to the runtime.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class SubscriptionLedgerTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly HeadlessHost host = new();

    public SubscriptionLedgerTests()
    {
        // Listener's static members outlive a test, so handlers and words left by an earlier one
        // would spoil the null checks and the list.
        Listener.Heard.Clear();
        Listener.Shout = null;
        Listener.Whisper = null;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void SubscriptionsEndWithTheirScopeEvenWhenTheHooksForgetTheirBase()
    {
        var go = new GameObject("a");
        Listener listener = go.AddComponent<Listener>();
        listener.Begin();
        // A repeated Begin must add nothing: a doubled handler would put "shout" or "whisper" into
        // Heard twice.
        listener.Begin();

        Listener.Shout?.Invoke();
        Listener.Whisper?.Invoke();
        Assert.Equal(new[] { "shout", "whisper" }, Listener.Heard);

        // Disabling ends only the pair made by SubscribeWhileEnabled; the plain Subscribe pair
        // lasts until the object is destroyed.
        listener.Enabled = false;
        Assert.NotNull(Listener.Shout);
        Assert.Null(Listener.Whisper);

        listener.Enabled = true;
        listener.Begin();
        Assert.NotNull(Listener.Whisper);

        EngineObject.Destroy(go);
        host.Step();

        Assert.Null(Listener.Shout);
        Assert.Null(Listener.Whisper);
    }

    [Fact]
    public void AnEarlyUnsubscribeUndoesOnePairOnceAndDestroyDoesNotRepeatIt()
    {
        var go = new GameObject("a");
        Listener listener = go.AddComponent<Listener>();
        listener.Begin();
        int undos = 0;
        Listener.Undone = () => undos++;

        listener.End();
        // The second End finds no pair left, so the undo count stays at 1, and destroying the
        // object later must not raise it either.
        listener.End();
        Assert.Null(Listener.Shout);
        Assert.False(listener.IsListening);
        Assert.Equal(1, undos);

        EngineObject.Destroy(go);
        host.Step();

        Assert.Equal(1, undos);
    }

    [Fact]
    public void AThrowingUndoDoesNotKeepTheOthers()
    {
        var ledger = new SubscriptionLedger();
        var done = new List<string>();
        ledger.Add(() => { }, () => done.Add("first"));
        ledger.Add(() => { }, () => throw new InvalidOperationException("broken"));
        ledger.Add(() => { }, () => done.Add("third"));

        ledger.UndoAll();

        // Undos run in the reverse of the order they were added. The middle one throws, yet
        // "first" still runs and UndoAll itself does not throw.
        Assert.Equal(new[] { "third", "first" }, done);
        Assert.True(ledger.IsEmpty);
    }

    private sealed class Listener : Behaviour
    {
        public static readonly List<string> Heard = new();

        public static Action? Shout;

        public static Action? Whisper;

        public static Action? Undone;

        /// <summary>
        /// StopShout is both the undo and the key: delegates to the same method on the same object
        /// are equal, so a newly made one finds the pair.
        /// </summary>
        public bool IsListening => IsSubscribed(StopShout);

        public void Begin()
        {
            Subscribe(() => Shout += OnShout, StopShout);
            SubscribeWhileEnabled(() => Whisper += OnWhisper, () => Whisper -= OnWhisper);
        }

        public void End() => Unsubscribe(StopShout);

        // Neither hook calls its base: the runtime ends the subscriptions by itself.
        protected internal override void OnDisable()
        {
        }

        protected internal override void OnDestroy()
        {
        }

        private void StopShout()
        {
            Shout -= OnShout;
            Undone?.Invoke();
        }

        private void OnShout() => Heard.Add("shout");

        private void OnWhisper() => Heard.Add("whisper");
    }
}
