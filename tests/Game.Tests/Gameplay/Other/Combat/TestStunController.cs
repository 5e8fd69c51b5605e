/*
 * Feeds settable stun values to the StunController base class and finds the dealer and taker on
 * the same object at each access, so the order of adding components does not matter.
 */
namespace Howlwood.Game.Tests.Combat;

/// <summary>A stun controller with plain values.</summary>
internal sealed class TestStunController : StunController
{
    public float stunChance;
    public float stunDuration = 1f;
    public float receivedStunTimeMult = 1f;

    public override DamageDealer? DamageDealer => GetComponent<TestDealer>();

    public override DamageTaker? DamageTaker => GetComponent<TestTaker>();

    public override float StunChance => stunChance;

    public override float StunDuration => stunDuration;

    public override float ReceivedStunTimeMult => receivedStunTimeMult;
}
