/*
 * Keeps the lists of registered animators and legacy animations and steps them in AfterUpdate,
 * animators first. Components add and remove themselves through the shared Instance, which is
 * created on first use and handed to Runtime on every access. Each pass runs over a buffer copy,
 * so the live lists may change while hooks run. OnReset drops the lists and the instance together,
 * so the next access starts with an empty system.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Animation;

/// <summary>Steps every enabled animator and legacy animation once per frame, after Update and before LateUpdate.</summary>
internal sealed class AnimationSystem : RuntimeSystem
{
    private static AnimationSystem? instance;
    private readonly List<Animator> animators = new();
    private readonly List<LegacyAnimation> legacyAnimations = new();
    private readonly List<Animator> animatorBuffer = new();
    private readonly List<LegacyAnimation> legacyBuffer = new();

    public override int Order => 100;

    internal static AnimationSystem Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new AnimationSystem();
            }

            Runtime.AddSystem(instance);
            return instance;
        }
    }

    public void Add(Animator animator) => animators.Add(animator);

    public void Remove(Animator animator) => animators.Remove(animator);

    public void Add(LegacyAnimation animation) => legacyAnimations.Add(animation);

    public void Remove(LegacyAnimation animation) => legacyAnimations.Remove(animation);

    public override void AfterUpdate()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;

        // Hooks may switch animators off or spawn new ones: step a copy of the list.
        animatorBuffer.AddRange(animators);
        // An animator removed during this pass is still in the copy, so the enabled check is made
        // right before each step. One added during the pass is first stepped on the next frame.
        for (int i = 0; i < animatorBuffer.Count; i++)
        {
            Animator animator = animatorBuffer[i];
            if (animator.IsActiveAndEnabled)
            {
                animator.StepFrame(animator.UpdateMode == AnimatorUpdateMode.Normal ? scaled : unscaled, frame);
            }
        }

        animatorBuffer.Clear();

        // Copied only after the animators have run, so a legacy animation registered by an
        // animator's hook is already stepped this frame.
        legacyBuffer.AddRange(legacyAnimations);
        for (int i = 0; i < legacyBuffer.Count; i++)
        {
            LegacyAnimation animation = legacyBuffer[i];
            if (animation.IsActiveAndEnabled)
            {
                animation.Update(animation.UpdateMode == AnimatorUpdateMode.Normal ? scaled : unscaled);
            }
        }

        legacyBuffer.Clear();
    }

    public override void OnReset()
    {
        animators.Clear();
        legacyAnimations.Clear();
        instance = null;
    }
}
