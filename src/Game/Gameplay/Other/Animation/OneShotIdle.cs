/*
 * Sets an animator integer back to 0 while layer 0 blends from this state into a different one,
 * checking on each update.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on one-shot idle states: clears "IdleType" once the state starts blending out.</summary>
public class OneShotIdle : StateMachineBehaviour
{
    private static readonly AnimatorHash idleTypeHash = new("IdleType");

    public int idleType = 1;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Cleared only while it still holds this state's own number, so another idle requested in
        // the meantime is kept.
        if (IsLeaving(animator, stateInfo) && animator.GetInteger(idleTypeHash) == idleType)
        {
            animator.SetInteger(idleTypeHash, 0);
        }
    }

    private static bool IsLeaving(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (!animator.IsInTransition(0))
        {
            return false;
        }

        AnimatorStateInfo next = animator.GetNextAnimatorStateInfo(0);
        // A transition towards this same state, such as its own blend-in, does not count as
        // leaving.
        return next.FullPathHash != stateInfo.FullPathHash;
    }
}
