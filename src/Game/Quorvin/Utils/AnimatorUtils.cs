/*
 * Holds a shared compile-time string so callers spell the state name identically.
 */
namespace Howlwood.Game.Quorvin;

public static class AnimatorUtils
{
    public const string AnyStateName = "AnyState";
}
