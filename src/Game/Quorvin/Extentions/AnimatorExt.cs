using Howlwood.Engine.Animation;

namespace Howlwood.Game.Quorvin;

/// <summary>What an animator layer plays, tested against cached hashes.</summary>
public static class AnimatorExt
{
    /// <summary>The layer's current state (by short name or tag) or its current transition matches.</summary>
    public static bool IsPlaying(this Animator animator, AnimatorHash hash, AnimatorCheckObject checkObject, int animationLayer = 0)
    {
        switch (checkObject)
        {
            case AnimatorCheckObject.State:
                return animator.GetCurrentAnimatorStateInfo(animationLayer).ShortNameHash == hash.Value;
            case AnimatorCheckObject.Tag:
                return animator.GetCurrentAnimatorStateInfo(animationLayer).TagHash == hash.Value;
            case AnimatorCheckObject.Transition:
                return animator.GetAnimatorTransitionInfo(animationLayer).NameHash == hash.Value;
            default:
                return false;
        }
    }

    /// <summary>The same test against the state a running transition leads to; transitions test the current one.</summary>
    public static bool IsPlayingNext(this Animator animator, AnimatorHash hash, AnimatorCheckObject checkObject, int animationLayer = 0)
    {
        switch (checkObject)
        {
            case AnimatorCheckObject.State:
                return animator.GetNextAnimatorStateInfo(animationLayer).ShortNameHash == hash.Value;
            case AnimatorCheckObject.Tag:
                return animator.GetNextAnimatorStateInfo(animationLayer).TagHash == hash.Value;
            case AnimatorCheckObject.Transition:
                return animator.GetAnimatorTransitionInfo(animationLayer).NameHash == hash.Value;
            default:
                return false;
        }
    }

    /// <summary>The layer runs a named transition.</summary>
    public static bool IsInTransition(this Animator animator, int animationLayer = 0)
        => animator.GetAnimatorTransitionInfo(animationLayer).NameHash != 0;
}
