using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Follows a surrendering creature's "Defeat": started once an animation so tagged plays or comes
/// next, finished once, after that, none does. A creature without an animator has nothing to wait for.
/// </summary>
public sealed class DefeatAnimationWatch
{
    public const string Defeat = "Defeat";

    private static readonly AnimatorHash defeatHash = new(Defeat);

    public bool IsStarted { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>Asks the creature's animator for its defeat.</summary>
    public void Start(NPC? npc)
    {
        IsStarted = false;
        IsFinished = false;
        Animator? animator = npc?.Animator;
        if (animator == null)
        {
            IsStarted = true;
            IsFinished = true;
            return;
        }

        animator.SetTrigger(defeatHash);
    }

    public void Update(NPC? npc)
    {
        if (IsFinished)
        {
            return;
        }

        Animator? animator = npc?.Animator;
        bool isPlaying = animator == null || animator.IsPlaying(defeatHash, AnimatorCheckObject.Tag) || animator.IsPlayingNext(defeatHash, AnimatorCheckObject.Tag);
        if (!IsStarted)
        {
            IsStarted = isPlaying;
            return;
        }

        IsFinished = animator == null || !isPlaying;
    }
}
