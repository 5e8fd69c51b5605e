using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on flying attack states: clears "NeedAttackFly" when the state is left.</summary>
public class AttackFlyAnimationSwitcher : StateMachineBehaviour
{
    private static readonly AnimatorHash needAttackFlyHash = new("NeedAttackFly");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetBool(needAttackFlyHash, false);
}
