/*
 * Keeps a static map, shared by all instances, from each animator to the full path hash of the
 * danger state it entered last. Enter writes the entry; exit, destruction of the behaviour or a
 * static state reset removes it, and CheckInDanger only asks whether one exists.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on one-shot danger states: remembers which animators are in one.</summary>
public class DangerOneShotExitChecker : StateMachineBehaviour
{
    private static readonly Dictionary<Animator, int> animatorToDangerHash = new();

    private Animator? lastAnimator;

    static DangerOneShotExitChecker()
    {
        StaticStateReset.Register(animatorToDangerHash.Clear);
    }

    /// <summary>The animator is in a recorded danger state.</summary>
    public static bool CheckInDanger(Animator animator) => animatorToDangerHash.ContainsKey(animator);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animatorToDangerHash[animator] = stateInfo.FullPathHash;
        lastAnimator = animator;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // If a second danger state is entered before the first is left, the entry already holds
        // the second's hash, so the first's exit must not remove it.
        if (animatorToDangerHash.TryGetValue(animator, out int hash) && hash == stateInfo.FullPathHash)
        {
            animatorToDangerHash.Remove(animator);
        }
    }

    public override void OnDestroy()
    {
        if (lastAnimator is not null)
        {
            animatorToDangerHash.Remove(lastAnimator);
            lastAnimator = null;
        }
    }
}
