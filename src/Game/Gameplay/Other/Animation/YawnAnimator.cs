/*
 * Rolls a chance on each update to set the yawn trigger, but not while time stands still, the
 * state is blending out, or the yawn is playing or next.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on lying states: an occasional yawn, about <see cref="yawnRatePerSecond"/> per second.</summary>
public class YawnAnimator : StateMachineBehaviour
{
    private static readonly AnimatorHash yawnTriggerHash = new("Yawn");
    private static readonly AnimatorHash lieYawnHash = new("LieYawn");

    public float yawnRatePerSecond = 0.15f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f)
        {
            return;
        }

        if (animator.IsInTransition(0) && animator.GetNextAnimatorStateInfo(0).FullPathHash != stateInfo.FullPathHash)
        {
            return;
        }

        if (animator.IsPlaying(lieYawnHash, AnimatorCheckObject.State) || animator.IsPlayingNext(lieYawnHash, AnimatorCheckObject.State))
        {
            return;
        }

        // Scaling by frame time keeps the rate independent of frame rate: 0.15 at 0.02 s gives
        // 0.003 per update, or about 0.15 over 50 updates.
        if (GameRandom.Value < yawnRatePerSecond * deltaTime)
        {
            animator.SetTrigger(yawnTriggerHash);
        }
    }

    /// <summary>
    /// A trigger set but not yet consumed would otherwise stay pending after the state is left.
    /// </summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.ResetTrigger(yawnTriggerHash);
}
