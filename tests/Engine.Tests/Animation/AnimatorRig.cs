/*
 * Shared helpers that attach an animator to a new object and advance it without running a whole
 * engine frame.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Animation;

/// <summary>Builds animators for the tests and steps them by the host's frame length.</summary>
internal static class AnimatorRig
{
    public const float Dt = HeadlessHost.FrameLength;

    public static Animator Create(AnimatorController controller, string name = "actor")
    {
        Animator animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Calls Update on this one animator directly, so it advances even when disabled; tests of the
    /// engine's own stepping use the host instead.
    /// </summary>
    public static void Step(Animator animator, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            animator.Update(Dt);
        }
    }

    /// <summary>
    /// Falls back to a marker when there is no state, so a failed comparison shows it plainly.
    /// </summary>
    public static string CurrentName(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).State?.Name ?? "<none>";
}
