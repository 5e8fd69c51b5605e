/*
 * Animates the shield's scale and tint, frame by frame, on the actor that carries the effect.
 * OnInitialize records the normal tint and scale and shrinks the object to nothing; OnPlay finds
 * the spell's settings and subscribes to the actor's damage; OnUpdate then moves the scale to its
 * goal and advances a running flash. A blow calls Flash, which resets the blink progress that
 * OnUpdate carries on. Stopping drops the subscription first, lets the scale shrink, and ends by
 * deactivating the object.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;

namespace Howlwood.Game;

/// <summary>
/// The ice shield's look: grows and shrinks with the spell, and on every blow to its actor
/// flashes (its tint rises to the blink alpha and falls back), shakes and sounds.
/// </summary>
public class ShieldVFXA : VFXSimpleAction
{
    public const string TintColorProperty = "_TintColor";

    public MeshRenderer? highlightRenderer;
    public Transform? shakeTransform;

    private Color defaultHighlightColor = Color.White;
    private float normalizedBlinkTime = 1f;
    private bool isBlinking;
    private Vector3 startScale = Vector3.One;
    private ShieldSpell? shield;
    private ShieldData? shieldData;
    private RandomSoundPlayerVFXA? soundPlayer;
    private DamageTaker? subscribedTaker;
    private Tween? shakeTween;

    public bool IsBlinking => isBlinking;

    public float NormalizedBlinkTime => normalizedBlinkTime;

    public Color TintColor => highlightRenderer?.Material?.GetColor(TintColorProperty) ?? defaultHighlightColor;

    public override float StopDuration => shieldData?.effectTime ?? 1f;

    protected override bool TargetActiveState => IsOnPlayer ? shield?.IsEnabled ?? false : !IsStopping;

    private bool IsOnPlayer => Target != null && ReferenceEquals(Target, PlayerSpawner.Player?.VfxTarget);

    /// <summary>
    /// The level-based scale applies to the wolf's own shield; on other actors it keeps its initial
    /// size.
    /// </summary>
    private float SizeFactor => IsOnPlayer && shieldData != null ? shieldData.Scale : 1f;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
        highlightRenderer ??= GetComponentInChildren<MeshRenderer>(true);
        if (highlightRenderer?.Material is { } material)
        {
            // Read before any flash changes the material, since every flash is computed from this
            // colour and ends on it.
            defaultHighlightColor = material.GetColor(TintColorProperty);
            material.SetColor(TintColorProperty, defaultHighlightColor);
        }

        startScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        soundPlayer = GetComponentInChildren<RandomSoundPlayerVFXA>(true);
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        GameObject.SetActive(true);
        shield = PlayerSpawner.Player?.SpellController?.Get<ShieldSpell>();
        shieldData = shield?.ShieldData;
        SetTint(defaultHighlightColor);
        // Playing again without a stop in between would otherwise add a second handler, and one
        // blow would flash twice.
        Unsubscribe();
        if (target != null && VFXTarget.VfxTargetToDamageTaker.TryGetValue(target, out DamageTaker? taker))
        {
            subscribedTaker = taker;
            taker.DamageTaken += OnDamageTaken;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 goal = IsStopping ? Vector3.Zero : startScale * SizeFactor;
        if (Vector3.Distance(Transform.LocalScale, goal) > 0.00001f)
        {
            // Growing from zero to the wolf's full size takes StopDuration; with a duration of 1
            // and a frame of 0.02 the step is 2% of that size. On another actor the goal is
            // smaller when the scale is above 1, so it is reached sooner.
            float step = dt / Math.Max(StopDuration, 0.0001f) * (startScale * (shieldData?.Scale ?? 1f)).Length();
            Transform.LocalScale = VectorMath.MoveTowards(Transform.LocalScale, goal, step);
        }

        if (isBlinking)
        {
            float blinkTime = Math.Max(shieldData?.blinkTime ?? 1f, 0.0001f);
            // Capped at 1 so that the last step lands on the resting tint, even after a long
            // frame.
            normalizedBlinkTime = Math.Min(1f, normalizedBlinkTime + (dt / blinkTime));
            ApplyBlink();
            if (normalizedBlinkTime >= 1f)
            {
                isBlinking = false;
            }
        }
    }

    /// <summary>A flash from the start: a running one is ended at its final value first.</summary>
    public void Flash()
    {
        if (isBlinking)
        {
            normalizedBlinkTime = 1f;
            ApplyBlink();
        }

        SetTint(defaultHighlightColor);
        normalizedBlinkTime = 0f;
        isBlinking = true;
        // Finishing the old shake first keeps two shakes from moving the same transform together.
        shakeTween?.Complete();
        Transform shaken = shakeTransform ?? Transform;
        shakeTween = shaken.DoShakePosition(0.1f, new Vector3(0.05f, 0.05f, 0f), 10, 90f, false, true);
    }

    /// <summary>
    /// Blows during the shrinking no longer flash, though a flash already running continues in
    /// OnUpdate.
    /// </summary>
    protected override void OnStartStopping(VFXEffect effect) => Unsubscribe();

    protected override void OnFinishStopping()
    {
        GameObject.SetActive(false);
        // OnUpdate may not have finished the flash, so the material is returned to its resting
        // tint here.
        EndBlink();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs e)
    {
        Flash();
        soundPlayer?.PlayClip();
    }

    private void EndBlink()
    {
        if (isBlinking)
        {
            normalizedBlinkTime = 1f;
            ApplyBlink();
            isBlinking = false;
        }
    }

    // Rises to the blink alpha halfway and falls back to the remembered alpha.
    private void ApplyBlink()
    {
        float t = normalizedBlinkTime;
        float eased = Easing.Evaluate(Tweens.DefaultEase, t);
        float a0 = defaultHighlightColor.a;
        float peak = shieldData?.blinkAlpha ?? 1f;
        // The curve is 0 at both ends and 1 where eased is 0.5: with a resting alpha of 0.2, a
        // peak of 1 and eased at 0.25, k is 0.75 and the alpha 0.8. The clamp holds k at 0 if an
        // ease overshoots 1.
        float k = Math.Clamp(4f * eased * (1f - eased), 0f, 1f);
        SetTint(new Color(defaultHighlightColor.r, defaultHighlightColor.g, defaultHighlightColor.b, a0 + (k * (peak - a0))));
    }

    private void SetTint(Color color)
    {
        if (highlightRenderer?.Material is { } material)
        {
            material.SetColor(TintColorProperty, color);
            material.Color = color;
        }
    }

    private void Unsubscribe()
    {
        if (subscribedTaker != null)
        {
            subscribedTaker.DamageTaken -= OnDamageTaken;
            subscribedTaker = null;
        }
    }
}
