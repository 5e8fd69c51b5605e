/*
 * Tints the screen from the health changes of the bound player. The heal and damage handlers only
 * add up a signed percentage; LateUpdate then compares the sum with the thresholds, starts or
 * advances an effect, colours the image and clears the sum for the next frame. An active nature
 * spirits spell takes precedence and holds the green effect at its brightest point. All of it runs
 * on one normalized clock, where 1 means that nothing is shown.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The full-screen tint: a red flash when the wolf loses a noticeable share of its health in one
/// frame, a green one when it gains one, and a steady green glow while the nature spirits heal it.
/// </summary>
public class ChangeHealthPanel : PlayerStatusPanel
{
    /// <summary>Percent of the maximum health lost in one frame that must be exceeded to flash.</summary>
    public float damageThreshold = 1f;

    public float healThreshold = 1f;
    public Color damageColor = new(1f, 0f, 0f, 1f);
    public Color healColor = new(0f, 1f, 0f, 1f);

    /// <summary>Seconds of one flash.</summary>
    public float animationTime = 1f;

    public float minAlpha = 0.3f;
    public float maxAlpha = 0.7f;
    public Image? panelImage;

    private EffectType activeEffectType;
    /// <summary>
    /// Starts at 1, the finished state, so the image stays off until PlayEffect sets it to 0.
    /// </summary>
    private float normalizedTime = 1f;
    private Color color;
    /// <summary>
    /// Signed sum for the current frame: heals add and damage subtracts, so +5 and -4 leave +1,
    /// which does not exceed a threshold of 1.
    /// </summary>
    private float healthPercentDelta;
    private DamageTaker? taker;

    public enum EffectType
    {
        None = 0,
        Damage = 1,
        Heal = 2,
    }

    public EffectType ActiveEffectType => activeEffectType;

    /// <summary>0 as a flash starts, 1 when it is over.</summary>
    public float NormalizedTime => normalizedTime;

    protected override void InitializePanel()
    {
        panelImage ??= GameObject.GetComponentInChildren<Image>(true);
        // The object stays active and only the image is switched, because LateUpdate has to keep
        // running between flashes.
        GameObject.SetActive(true);
        if (panelImage != null)
        {
            panelImage.Enabled = false;
        }

        Subscribe(() => PlayerSpawner.PlayerRespawned += OnPlayerRespawned, () => PlayerSpawner.PlayerRespawned -= OnPlayerRespawned);
    }

    protected override void BindPlayer(Player player)
    {
        // Kept in a field so that ReleasePlayer unsubscribes from the same object that was
        // subscribed to here.
        taker = player.DamageTaker;
        if (taker != null)
        {
            taker.healEvent += OnPlayerHeal;
            taker.DamageTaken += OnDamageTaken;
        }
    }

    protected override void ReleasePlayer(Player player)
    {
        if (taker != null)
        {
            taker.healEvent -= OnPlayerHeal;
            taker.DamageTaken -= OnDamageTaken;
            taker = null;
        }
    }

    protected override void LateUpdate()
    {
        // Share of a flash that passes this frame; a duration of 0 or less gives 1, which ends a
        // flash in one step.
        float step = animationTime > 0f ? Time.DeltaTime / animationTime : 1f;
        if (IsHealedBySpirits())
        {
            if (activeEffectType != EffectType.Heal)
            {
                PlayEffect(EffectType.Heal);
            }

            // The clock is drawn to 0.5 from either side and rests there, at peak alpha. When the
            // spell stops, the other branch carries it on to 1, so the glow fades out instead of
            // vanishing.
            normalizedTime = Mathf.MoveTowards(normalizedTime, 0.5f, step);
        }
        else
        {
            // An effect of the same kind that is still running is not restarted, but the opposite
            // kind replaces it at once. The test against 0 keeps a zero or negative threshold from
            // flashing without a heal.
            if (healthPercentDelta > 0f && healthPercentDelta > healThreshold && activeEffectType != EffectType.Heal)
            {
                PlayEffect(EffectType.Heal);
            }
            else if (healthPercentDelta < 0f && healthPercentDelta < -MathF.Abs(damageThreshold) && activeEffectType != EffectType.Damage)
            {
                PlayEffect(EffectType.Damage);
            }

            normalizedTime = Mathf.MoveTowards(normalizedTime, 1f, step);
            if (normalizedTime.NearlyEqual(1f))
            {
                activeEffectType = EffectType.None;
            }
        }

        bool isShowing = !normalizedTime.NearlyEqual(1f);
        if (panelImage != null)
        {
            if (activeEffectType != EffectType.None && isShowing)
            {
                float t = normalizedTime;
                // A parabola that is 0 at both ends and 1 in the middle: with alphas 0.3 and 0.7,
                // t = 0.25 gives 0.75 and alpha 0.6, and t = 0.5 gives 0.7.
                float alpha = minAlpha + ((maxAlpha - minAlpha) * Mathf.Clamp01(4f * (t - (t * t))));
                panelImage.Color = new Color(color.r, color.g, color.b, alpha);
            }

            if (panelImage.Enabled != isShowing)
            {
                panelImage.Enabled = isShowing;
            }
        }

        // Cleared on each pass, also while the spirits glow, so damage ignored during the glow
        // does not flash afterwards.
        healthPercentDelta = 0f;
    }

    private static float MaximumHealth => PlayerManager.InstanceOrNull?.healthMaximum.CurValue ?? 0f;

    // The spell's glow lasts while it is on and the wolf still has health to regain.
    private static bool IsHealedBySpirits()
    {
        Player? player = PlayerSpawner.Player;
        PlayerSpellController? spells = player?.SpellController;
        if (spells == null || player!.DamageTaker is not { } health || health.CurHealthPart >= 1f)
        {
            return false;
        }

        for (int i = 0; i < spells.Spells.Count; i++)
        {
            if (spells.Spells[i] is NatureSpiritsSpell { IsEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private void PlayEffect(EffectType effectType)
    {
        color = effectType == EffectType.Heal ? healColor : damageColor;
        activeEffectType = effectType;
        normalizedTime = 0f;
    }

    /// <summary>
    /// Turns the amount into percent of the maximum: 3 points of 200 add 1.5. A maximum of 0, as
    /// when there is no manager, is skipped to avoid dividing by it.
    /// </summary>
    private void OnPlayerHeal(DamageTaker damageTaker, float healthDelta)
    {
        float maximum = MaximumHealth;
        if (maximum > 0f)
        {
            healthPercentDelta += healthDelta / maximum * 100f;
        }
    }

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs e)
    {
        float maximum = MaximumHealth;
        if (maximum > 0f)
        {
            healthPercentDelta -= e.damage / maximum * 100f;
        }
    }

    /// <summary>
    /// Drops what was gathered so far in the frame, so it cannot start a flash on the revived wolf.
    /// </summary>
    private void OnPlayerRespawned() => healthPercentDelta = 0f;
}
