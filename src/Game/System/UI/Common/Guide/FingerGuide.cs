using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A pointing finger over a fixed control. Every finger starts its loop at the phase of the real-time
/// clock, so two fingers shown at different moments still move together.
/// </summary>
public sealed class FingerGuide : GuideElement
{
    public GameObject? fingerIcon;
    public Animator? animator;

    /// <summary>The looping state to play.</summary>
    public string stateName = string.Empty;

    private AnimatorHash? stateNameHash;
    private bool isAnimationPlaying;

    public bool IsAnimationPlaying => isAnimationPlaying;

    public override void SetActive(bool state)
    {
        base.SetActive(state);
        GameObject.SetActive(state);
        fingerIcon?.SetActive(state);
        if (state)
        {
            StartAnimation();
        }
    }

    protected override void OnGuideElementStart() => stateNameHash = new AnimatorHash(stateName);

    protected override void OnGuideElementDestroy()
    {
    }

    // Hidden and shown again, the loop restarts in phase with the clock.
    protected override void OnDisable() => isAnimationPlaying = false;

    private void StartAnimation()
    {
        if (isAnimationPlaying || animator == null)
        {
            return;
        }

        int hash = (stateNameHash ??= new AnimatorHash(stateName)).Value;
        AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(0);
        AnimatorStateInfo next = animator.GetNextAnimatorStateInfo(0);
        float length = next.IsValid && next.ShortNameHash == hash ? next.Length : current.Length;
        animator.Play(hash, 0, (float)(Time.RealtimeSinceStartup % length) / length);
        isAnimationPlaying = true;
    }
}
