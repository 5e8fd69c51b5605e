/*
 * Turns each hook callback into one HookLog entry named by label, dot and callback, such as
 * "Idle.Enter". The entry also holds the hook itself, so tests can tell instances apart that share
 * a label.
 */
using Howlwood.Engine.Animation;

namespace Howlwood.Engine.Tests.Animation;

/// <summary>A state hook that writes every call, with the animator and normalised time it saw, to a shared log.</summary>
internal sealed class RecordingHook : StateMachineBehaviour
{
    private readonly HookLog log;
    private readonly string label;

    public RecordingHook(HookLog log, string label)
    {
        this.log = log;
        this.label = label;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Record("Enter", animator, stateInfo);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Record("Update", animator, stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Record("Exit", animator, stateInfo);

    /// <summary>
    /// No animator or state info arrives here, so the entry holds null and 0, and CallsOf with an
    /// animator leaves it out.
    /// </summary>
    public override void OnDestroy() => log.Entries.Add(new HookLog.Entry(label + ".OnDestroy", null, this, 0f));

    private void Record(string call, Animator animator, AnimatorStateInfo stateInfo)
        => log.Entries.Add(new HookLog.Entry(label + "." + call, animator, this, stateInfo.NormalizedTime));
}
