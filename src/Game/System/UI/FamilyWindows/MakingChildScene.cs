/*
 * Draws the scene as a function of one number, the animator's progress from 0 to 1. LateUpdate
 * recomputes each position, scale and opacity from it through Phase, which cuts out a stretch of
 * the progress, and Smooth, which eases it. No motion is carried from frame to frame, so a jump in
 * progress still gives the right picture.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;

namespace Howlwood.Game;

/// <summary>
/// The pictures of the making scene, moved by the scene's time: the wolf and its mate come together
/// in their coats, a heart rises between them, and a cub appears below it.
/// </summary>
public class MakingChildScene : Behaviour
{
    public Image? wolfImage;
    public Image? mateImage;
    public RectTransform? wolf;
    public RectTransform? mate;
    public RectTransform? heart;
    public RectTransform? cub;
    public CanvasGroup? cubGroup;
    public CanvasGroup? titleGroup;
    /// <summary>
    /// The mate uses the same values with the sign turned, so the pair stays symmetrical about the
    /// centre.
    /// </summary>
    public float wolfStartX = -700f;
    public float wolfEndX = -230f;

    private Animator? animator;

    /// <summary>The scene's progress when it was last drawn, 0..1.</summary>
    public float Progress { get; private set; }

    protected override void Awake() => animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();

    // The two in the coats they wear.
    protected override void OnEnable()
    {
        // Without a known skin the image keeps the sprite it has.
        if (wolfImage != null && SkinManager.InstanceOrNull?.PlayerSkin is { } own)
        {
            wolfImage.Sprite = CoatPictures.For(own);
        }

        if (mateImage != null && FamilyManager.InstanceOrNull?.SpouseData?.CurSkin is { } mates)
        {
            mateImage.Sprite = CoatPictures.For(mates);
        }
    }

    protected override void LateUpdate()
    {
        if (animator == null)
        {
            return;
        }

        // Clamping holds the final picture if the state's time runs past 1.
        float t = Math.Clamp(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0f, 1f);
        Progress = t;
        float approach = Smooth(Phase(t, 0f, 0.35f));
        // At t = 0.175 the approach is 0.5, which puts the wolf at -465 and the mate at 465.
        float x = wolfStartX + ((wolfEndX - wolfStartX) * approach);
        if (wolf != null)
        {
            wolf.AnchoredPosition = new Vector2(x, 60f);
        }

        if (mate != null)
        {
            mate.AnchoredPosition = new Vector2(-x, 60f);
        }

        if (heart != null)
        {
            float grow = Phase(t, 0.3f, 0.5f);
            float beat = 1f + (0.08f * MathF.Sin(t * 40f) * Phase(t, 0.5f, 0.6f));
            // Swells to 1.25 by t = 0.5, then settles to 1 by 0.6. Both branches give 1.25 at 0.5,
            // so the size does not jump, and the beat of up to 8 percent fades in only from there.
            float size = (grow < 1f ? Smooth(grow) * 1.25f : 1.25f - (0.25f * Smooth(Phase(t, 0.5f, 0.6f)))) * beat;
            heart.Transform.LocalScale = new Vector3(size, size, 1f);
            heart.AnchoredPosition = new Vector2(0f, 180f + (60f * Smooth(Phase(t, 0.55f, 0.8f))));
        }

        // Drives the cub's place, size and opacity together: at t = 0.675 it is 0.5, giving -180,
        // 0.7 and half opacity.
        float born = Smooth(Phase(t, 0.55f, 0.8f));
        if (cub != null)
        {
            cub.AnchoredPosition = new Vector2(0f, -260f + (160f * born));
            float size = 0.4f + (0.6f * born);
            cub.Transform.LocalScale = new Vector3(size, size, 1f);
        }

        if (cubGroup != null)
        {
            cubGroup.Alpha = born;
        }

        if (titleGroup != null)
        {
            titleGroup.Alpha = Smooth(Phase(t, 0.75f, 0.9f));
        }
    }

    /// <summary>
    /// Needs from to be less than to; equal bounds would divide by zero.
    /// </summary>
    private static float Phase(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    /// <summary>
    /// Expects 0..1 and keeps both ends, with no slope there, so movements start and stop gently:
    /// 0.25 gives about 0.16.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - (2f * x));
}
