using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Hook on dying states: announces the start of dying and its end, once per visit, at
/// <see cref="triggerTime"/> or, when the state is left early, on leaving (with an error log).
/// </summary>
public class DieAnimController : StateMachineBehaviour
{
    /// <summary>The normalised time at which dying counts as ended.</summary>
    public float triggerTime = 1f;

    private readonly List<AnimatorClipInfo> clipBuffer = new();
    private bool isDead;

    static DieAnimController()
    {
        StaticStateReset.Register(() =>
        {
            DyingStarted = null;
            DyingEnded = null;
        });
    }

    public delegate void AnimationStateHandler(Animator animator);

    public static event AnimationStateHandler? DyingStarted;

    public static event AnimationStateHandler? DyingEnded;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        isDead = false;
        DyingStarted?.Invoke(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isDead && stateInfo.NormalizedTime >= triggerTime)
        {
            EndDying(animator);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isDead)
        {
            return;
        }

        Log.Error("Преждевременный выход из анимации смерти (" + animator.GameObject.Name + "). Проверить - находятся ли переходы в состояния смерти после всех остальных состояний в очереди у AnyState (необходимо, чтобы при одновременной возможности перейти в смерть и что-либо ещё, не происходил вначале переход в смерть. Т.к. далее сразу произойдёт выход из смерти. А это неприемлемо т.к. нужно дождаться окончания смерти и запечь меш");
        animator.GetCurrentAnimatorClipInfo(0, clipBuffer);
        for (int i = 0; i < clipBuffer.Count; i++)
        {
            Log.Error("Cur clip name = " + clipBuffer[i].ClipName);
        }

        animator.GetNextAnimatorClipInfo(0, clipBuffer);
        for (int i = 0; i < clipBuffer.Count; i++)
        {
            Log.Error("Next clip name = " + clipBuffer[i].ClipName);
        }

        clipBuffer.Clear();

        // The taker must never wait for ever.
        EndDying(animator);
    }

    private void EndDying(Animator animator)
    {
        isDead = true;
        DyingEnded?.Invoke(animator);
    }
}
