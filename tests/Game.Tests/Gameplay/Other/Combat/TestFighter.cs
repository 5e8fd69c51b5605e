/*
 * Looks up a fighter's components once, so that tests can reach them without repeated searches.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

/// <summary>The parts of one test fighter.</summary>
internal sealed class TestFighter
{
    /// <summary>
    /// All four components must already be on the object: the null checks are suppressed, so a
    /// missing one would stay null.
    /// </summary>
    public TestFighter(GameObject go)
    {
        GameObject = go;
        Animator = go.GetComponent<Animator>()!;
        Dealer = go.GetComponent<TestDealer>()!;
        Taker = go.GetComponent<TestTaker>()!;
        Stun = go.GetComponent<TestStunController>()!;
    }

    public GameObject GameObject { get; }

    public Animator Animator { get; }

    public TestDealer Dealer { get; }

    public TestTaker Taker { get; }

    public TestStunController Stun { get; }
}
