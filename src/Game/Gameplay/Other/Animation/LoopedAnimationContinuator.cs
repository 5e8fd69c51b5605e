using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Hook on looped states: keeps the cycle phase in a float parameter on leaving, so the loop
/// resumes where it stopped when it is entered again.
/// </summary>
public class LoopedAnimationContinuator : StateMachineBehaviour
{
    public string cycleOffsetVarName = "CombatCycleOffset";

    private AnimatorHash? cycleOffsetHash;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        cycleOffsetHash ??= new AnimatorHash(cycleOffsetVarName);
        float offset = (animator.GetFloat(cycleOffsetHash) + stateInfo.NormalizedTime) % 1f;
        animator.SetFloat(cycleOffsetHash, offset);
    }
}
