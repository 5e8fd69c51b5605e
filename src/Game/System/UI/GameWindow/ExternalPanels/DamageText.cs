/*
 * Animates one damage number from Spawn until its lifetime runs out, then hands it back through
 * the callback given at spawn. Spawn picks the look, clamps the amount and records the start
 * position; Update then drives Step, which derives position, alpha and scale from the age.
 * IncreaseAmount may be called in flight: it raises the amount and restarts the punch but leaves
 * the age alone, so merged hits do not prolong the number. The caller must position the object
 * before Spawn, because the rise is measured from there.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One pooled damage number: it rises, fades and ends on the interface tables' timing, and punches
/// when a hit of the same kinds adds to it. Stepped by hand so a flying number allocates nothing.
/// </summary>
public class DamageText : Behaviour
{
    public readonly List<DamageTypeText> damageTypeTexts = new();

    private Text? text;
    private float damage;
    private Vector2 startPosition;
    private Action<DamageText>? unspawnCallback;
    private RectTransform? rectTransform;
    private CanvasGroup? canvasGroup;
    private bool isInitialized;
    private bool isLive;
    private float age;
    /// <summary>
    /// Seconds since the last punch began; float.MaxValue means none is running.
    /// </summary>
    private float increaseAge = float.MaxValue;
    private float baseScale = 1f;

    public DamageTaker.DamageTypes DamageTypes { get; private set; }

    public float Damage => damage;

    public Text? CurText => text;

    public bool IsLive => isLive;

    public Vector2 StartPosition => startPosition;

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    private static UIManager? Tables => UIManager.InstanceOrNull;

    private static float Lifetime => Tables?.DamageLifetime ?? 0.4f;

    private static float MoveTime => Tables?.DamageMoveTime ?? 0.5f;

    private static float MoveSpeed => Tables?.DamageMoveSpeed ?? 50f;

    private static Ease MoveEase => Tables?.DamageMoveEase ?? Ease.Linear;

    private static float FadeDelay => Tables?.DamageFadeDelay ?? 0.15f;

    private static float FadeTime => Tables?.DamageFadeTime ?? 0.3f;

    private static float IncScale => Tables?.DamageIncScale ?? 1.4f;

    private static float IncDuration => Tables?.DamageIncDuration ?? 0.2f;

    private static Vector2 ScaleValueRange => Tables?.DamageScaleValueRange ?? new Vector2(0.5f, 1.5f);

    private static Vector2 ScalePartRange => Tables?.DamageScalePartRange ?? new Vector2(0.5f, 2f);

    private static float PlayerAttackPower => PlayerManager.InstanceOrNull?.attackPower.CurValue ?? 10f;

    public void Spawn(float damage, DamageTaker.DamageTypes damageTypes, Action<DamageText> unspawnCallback)
    {
        // Component lookups run once per object, since a pooled number is spawned many times.
        if (!isInitialized)
        {
            rectTransform = RectTransform.Of(GameObject);
            canvasGroup = GameObject.GetComponentInChildren<CanvasGroup>(true);
            isInitialized = true;
        }

        this.damage = damage;
        this.unspawnCallback = unspawnCallback;
        DamageTypes = damageTypes;
        // The look has to be chosen before the amount and scale are set, because both are written
        // to the chosen text and skipped while it is null.
        SelectText(damageTypes);
        // Adding zero still clamps the starting damage to at least 1 and starts a punch, so a new
        // number pops in as well.
        IncreaseAmount(0f);
        UpdateAmount();
        SetupScale();

        startPosition = rectTransform!.AnchoredPosition;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }

        age = 0f;
        isLive = true;
    }

    public void IncreaseAmount(float delta)
    {
        // As a float, int.MaxValue becomes 2147483648, one more than an int can hold, which is why
        // UpdateAmount casts to long.
        damage = Math.Clamp(damage + delta, 1f, int.MaxValue);
        increaseAge = 0f;
        SetupScale();
        UpdateAmount();
    }

    /// <summary>The smallest whole number not below the damage.</summary>
    public void UpdateAmount()
    {
        if (text != null)
        {
            text.Content = ((long)MathF.Ceiling(damage)).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetupScale()
    {
        float attackPower = PlayerAttackPower;
        Vector2 parts = ScalePartRange;
        float low = attackPower * parts.X;
        float high = attackPower * parts.Y;
        // With attack power 10 and parts 0.5 to 2, low is 5 and high 20, so 12.5 damage gives t =
        // 0.5 and, over scales 0.5 to 1.5, a base scale of 1. Equal bounds, as with zero attack
        // power, would divide by zero and use t = 0 instead.
        float t = high.NearlyEqual(low) ? 0f : Math.Clamp((damage - low) / (high - low), 0f, 1f);
        Vector2 values = ScaleValueRange;
        baseScale = values.X + (t * (values.Y - values.X));
        ApplyScale();
    }

    /// <summary>The first look whose kinds share a bit with the hit's shows; every other look hides.</summary>
    public void SelectText(DamageTaker.DamageTypes damageTypes)
    {
        text = null;
        for (int i = 0; i < damageTypeTexts.Count; i++)
        {
            DamageTypeText entry = damageTypeTexts[i];
            // The loop runs on after a match so that the remaining looks get hidden. If nothing
            // matches, text stays null and the number flies unseen but still ends and returns.
            bool isChosen = text == null && (entry.damageTypes & damageTypes) != 0;
            if (isChosen)
            {
                text = entry.text;
            }

            entry.text?.GameObject.SetActive(isChosen);
        }
    }

    public void Unspawn()
    {
        isLive = false;
        increaseAge = float.MaxValue;
        Action<DamageText>? callback = unspawnCallback;
        // Cleared before the call so that a second Unspawn cannot hand the same number back twice.
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    /// <summary>Steps the number's rise, fade, punch and end by <paramref name="deltaTime"/>.</summary>
    public void Step(float deltaTime)
    {
        if (!isLive)
        {
            return;
        }

        age += deltaTime;
        if (increaseAge < float.MaxValue)
        {
            increaseAge += deltaTime;
        }

        float moveTime = MoveTime;
        float moveT = moveTime > 0f ? Math.Clamp(age / moveTime, 0f, 1f) : 1f;
        // Speed times move time is the full rise: 50 × 0.5 = 25 units. With linear easing and a
        // lifetime of 0.4 the number ends at 20. A move time of zero leaves it at its start.
        rectTransform!.AnchoredPosition = startPosition + new Vector2(0f, MoveSpeed * moveTime * Easing.Evaluate(MoveEase, moveT));

        if (canvasGroup != null)
        {
            float fadeTime = FadeTime;
            float fading = age - FadeDelay;
            // With delay 0.15 and fade time 0.3, alpha is 1 up to age 0.15 and 0.5 at age 0.3. A
            // fade time of zero drops it to 0 right after the delay.
            canvasGroup.Alpha = fading <= 0f ? 1f : fadeTime > 0f ? Math.Clamp(1f - (fading / fadeTime), 0f, 1f) : 0f;
        }

        ApplyScale();
        if (age >= Lifetime)
        {
            Unspawn();
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void ApplyScale()
    {
        if (text == null)
        {
            return;
        }

        // One vibration of the punch: out to the full amount and back within the duration.
        float duration = IncDuration;
        float punch = 0f;
        if (increaseAge < duration && duration > 0f)
        {
            // Half a sine wave, added to the base scale rather than multiplied: with amount 1.4
            // and duration 0.2, a base of 0.5 peaks at 0.9 after 0.1 seconds.
            punch = (IncScale - 1f) * MathF.Sin(MathF.PI * (increaseAge / duration));
        }

        float scale = baseScale + punch;
        text.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>One look of the number and the damage kinds it stands for.</summary>
    public sealed class DamageTypeText
    {
        public DamageTaker.DamageTypes damageTypes;
        public Text? text;

        public DamageTypeText(DamageTaker.DamageTypes damageTypes, Text? text)
        {
            this.damageTypes = damageTypes;
            this.text = text;
        }
    }
}
