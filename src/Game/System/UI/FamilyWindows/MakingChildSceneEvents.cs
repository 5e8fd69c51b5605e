using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>The making scene's two events: the melody at its start and the making at its end.</summary>
public sealed class MakingChildSceneEvents : StateMachineBehaviour
{
    private bool hasEnded;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        hasEnded = false;
        animator.GetComponent<MakingChildWindow>()?.PlayMakeChildMusic();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (hasEnded || stateInfo.NormalizedTime < 1f)
        {
            return;
        }

        hasEnded = true;
        animator.GetComponent<MakingChildWindow>()?.OnEndMakingChildAnimation();
    }
}
