/*
 * Wraps each animator state name once in a static read-only AnimatorHash, so actors share the same
 * values instead of repeating the strings, where a misspelling would go unnoticed.
 */
namespace Howlwood.Game.Quorvin;

/// <summary>Animator names shared by every actor's state machine.</summary>
public static class AnimationHashes
{
    public static readonly AnimatorHash idle = new("Idle");
    public static readonly AnimatorHash extraIdle = new("ExtraIdle");
    public static readonly AnimatorHash takeDamage = new("TakeDamage");
    public static readonly AnimatorHash die = new("Die");
    public static readonly AnimatorHash attack = new("Attack");
    public static readonly AnimatorHash stand = new("Stand");
    public static readonly AnimatorHash jumping = new("Jumping");
}
