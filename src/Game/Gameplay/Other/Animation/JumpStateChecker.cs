/*
 * Holds an animator bool true during the state, but recomputes it on each update so that it falls
 * when a blend to another state begins, not when the state is finally left.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on airborne states: "IsJumpState" is true while one plays, until it blends into anything but "Jump".</summary>
public class JumpStateChecker : StateMachineBehaviour
{
    private static readonly AnimatorHash isJumpStateHash = new("IsJumpState");
    private static readonly AnimatorHash jumpHash = new("Jump");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpStateHash, true);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Looks at layer 0 only: no transition, or one into "Jump", keeps the flag true; one into
        // any other state makes it false.
        bool isLeavingJump = animator.IsInTransition(0) && !animator.IsPlayingNext(jumpHash, AnimatorCheckObject.State);
        animator.SetBool(isJumpStateHash, !isLeavingJump);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpStateHash, false);
}
