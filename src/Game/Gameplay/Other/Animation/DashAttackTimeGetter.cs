/*
 * Copies the state's normalised time into an animator float on entry and on each update, and
 * raises static events on entry and exit.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Hook on the player's dash-attack state: mirrors its progress into "DashAttackTime".</summary>
public class DashAttackTimeGetter : StateMachineBehaviour
{
    private static readonly AnimatorHash dashAttackTimeHash = new("DashAttackTime");

    static DashAttackTimeGetter()
    {
        // Static events would keep their subscribers across a reset, so the lists are dropped
        // here.
        StaticStateReset.Register(() =>
        {
            Started = null;
            Ended = null;
        });
    }

    public static event Action? Started;

    public static event Action? Ended;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Written before Started is raised, so handlers read this visit's time and not the value
        // left by the last one.
        animator.SetFloat(dashAttackTimeHash, stateInfo.NormalizedTime);
        Started?.Invoke();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetFloat(dashAttackTimeHash, stateInfo.NormalizedTime);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Ended?.Invoke();
}
