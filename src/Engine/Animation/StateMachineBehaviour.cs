namespace Howlwood.Engine.Animation;

/// <summary>
/// A hook on one state of one animator: told when the state is entered, on every animator step
/// while it plays, and when it is left. Each animator makes its own instance per state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The animator that owns this hook was destroyed.</summary>
    public virtual void OnDestroy() { }
}
