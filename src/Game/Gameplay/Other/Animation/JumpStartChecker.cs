/*
 * Raises an animator bool on entry and lowers it on exit, with no work in between, so the value
 * holds for the whole visit, blends included.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on take-off states: "IsJumpStart" is true while one plays.</summary>
public class JumpStartChecker : StateMachineBehaviour
{
    private static readonly AnimatorHash isJumpStartHash = new("IsJumpStart");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpStartHash, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(isJumpStartHash, false);
}
