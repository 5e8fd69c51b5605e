using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Testing;

/// <summary>A probe that answers from a table, records every request and can hold its answers back.</summary>
public sealed class FakeConnectionProbe : IConnectionProbe
{
    private readonly object gate = new();
    private readonly Dictionary<string, ProbeOutcome> outcomes = new(StringComparer.Ordinal);
    private readonly List<(string Address, bool IsHead, bool IsOnMainThread)> requests = new();
    private ManualResetEventSlim? hold;

    public FakeConnectionProbe(ProbeOutcome defaultOutcome = ProbeOutcome.Answered)
    {
        DefaultOutcome = defaultOutcome;
    }

    public ProbeOutcome DefaultOutcome { get; set; }

    public IReadOnlyList<(string Address, bool IsHead, bool IsOnMainThread)> Requests
    {
        get
        {
            lock (gate)
            {
                return requests.ToArray();
            }
        }
    }

    public void Set(string address, ProbeOutcome outcome)
    {
        lock (gate)
        {
            outcomes[address] = outcome;
        }
    }

    /// <summary>Answers wait until <see cref="Release"/>, as an offline probe waits for its time-out.</summary>
    public void Hold() => hold = new ManualResetEventSlim(false);

    public void Release() => hold?.Set();

    public Task<ProbeOutcome> ProbeAsync(string address, bool isHeadRequest, TimeSpan timeout)
    {
        ProbeOutcome outcome;
        lock (gate)
        {
            requests.Add((address, isHeadRequest, MainThread.IsMainThread));
            outcome = outcomes.TryGetValue(address, out ProbeOutcome found) ? found : DefaultOutcome;
        }

        // Bounded, so a broken test cannot hang the run.
        hold?.Wait(TimeSpan.FromSeconds(20));
        return Task.FromResult(outcome);
    }
}
