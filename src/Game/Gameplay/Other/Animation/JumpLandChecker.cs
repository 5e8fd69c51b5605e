/*
 * Keeps an animator bool in step with the state by writing it on entry and exit alone; no copy is
 * held here, so the parameter is the only record.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on landing states: "IsJumpLand" is true while one plays.</summary>
public class JumpLandChecker : StateMachineBehaviour
{
    private static readonly AnimatorHash isJumpLandHash = new("IsJumpLand");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpLandHash, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpLandHash, false);
}
