using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// Carries a finger's picture along its gesture by the animator's motion value (0 at rest, 1 at the
/// far end), and lights the pressed picture near the far end; the finger's animator keeps every
/// finger in step with the real-time clock.
/// </summary>
public sealed class GuideFingerMotion : Behaviour
{
    public const string MotionParameter = "Motion";

    private static readonly int MotionHash = Animator.StringToHash(MotionParameter);

    public Animator? animator;
    public RectTransform? target;
    public Vector2 from;
    public Vector2 to;

    /// <summary>Shown while the gesture is near its far end: a pressed key or button.</summary>
    public Behaviour? pressed;

    protected override void LateUpdate()
    {
        if (animator == null || target == null)
        {
            return;
        }

        float motion = Math.Clamp(animator.GetFloat(MotionHash), 0f, 1f);
        target.AnchoredPosition = Vector2.Lerp(from, to, motion);
        if (pressed != null)
        {
            bool isPressed = motion > 0.8f;
            if (pressed.Enabled != isPressed)
            {
                pressed.Enabled = isPressed;
            }
        }
    }
}
