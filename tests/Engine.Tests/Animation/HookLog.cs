/*
 * Collects the calls that state hooks receive into one list in call order, so tests can compare
 * whole sequences. HookFor builds factories whose RecordingHook instances append to Entries, which
 * Calls and CallsOf then read.
 */
using Howlwood.Engine.Animation;

namespace Howlwood.Engine.Tests.Animation;

internal sealed class HookLog
{
    public List<Entry> Entries { get; } = new();

    public int FactoryCalls { get; private set; }

    /// <summary>A hook factory for a state, counting how many instances the animators make.</summary>
    public Func<StateMachineBehaviour> HookFor(string label) => () =>
    {
        FactoryCalls++;
        return new RecordingHook(this, label);
    };

    public string[] Calls() => Entries.Select(e => e.Call).ToArray();

    public string[] CallsOf(Animator animator) => Entries.Where(e => ReferenceEquals(e.Animator, animator)).Select(e => e.Call).ToArray();

    /// <summary>
    /// FactoryCalls keeps its count here.
    /// </summary>
    public void Clear() => Entries.Clear();

    internal readonly record struct Entry(string Call, Animator? Animator, StateMachineBehaviour Hook, float NormalizedTime);
}
