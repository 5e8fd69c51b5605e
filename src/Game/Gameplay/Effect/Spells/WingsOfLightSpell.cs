/*
 * Applies the wings' gameplay bonuses and shows their effect. A change of the active state
 * refreshes the effect, water walking, and the speed and jump modifiers; a level change refreshes
 * the modifiers alone, and the demonstration hooks the effect alone. The modifiers sit on the
 * PlayerManager's characteristics under this spell's own keys, so setting and removing must use
 * the same key and modifier level. OnInitialize subscribes to the faith talent and Destroy
 * releases it.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Wings of light on the running wolf: its speeds and jump rise while they act, and with the
/// faith talent it walks on water. Water walking is decided only when the active state or the
/// talent changes, so a wolf already in water then gets it at the next such change.
/// </summary>
public class WingsOfLightSpell : Spell
{
    public const string ModifierKey = "WingsOfLight";
    public const string FaithPowerKey = "Faith Power";

    private VFXEffect? vfxEffect;
    /// <summary>
    /// Kept so that a replay goes to the target the wings were attached to.
    /// </summary>
    private VFXTarget? wingsTarget;
    private ModChar? faithPower;

    public WingsOfLightData WingsData => (WingsOfLightData)SpellData;

    public override int SpellTalentLevel => (int)(SpellManager.InstanceOrNull?.wingsOfLightBonusLevel.CurValue ?? 0f);

    /// <summary>With the endless-wings talent the wings' time does not run.</summary>
    public override bool IsTimerPaused => (SpellManager.InstanceOrNull?.infiniteWings.CurValue ?? 0f) > 0.01f;

    public VFXEffect? WingsEffect => vfxEffect;

    public override void Destroy()
    {
        if (faithPower != null)
        {
            faithPower.Changed -= OnFaithPowerChanged;
            faithPower = null;
        }
    }

    protected override void OnInitialize()
    {
        // If there is no SpellManager at this point, the talent stays null and counts as zero in
        // UpdateWaterWalking.
        faithPower = SpellManager.InstanceOrNull?.faithPower;
        if (faithPower != null)
        {
            faithPower.Changed += OnFaithPowerChanged;
        }
    }

    protected override void OnChangeCurActiveState()
    {
        UpdateVisibility();
        UpdateWaterWalking();
        UpdateSpeedModifiers();
    }

    protected override void OnLevelChange(int prevLevel, int curLevel) => UpdateSpeedModifiers();

    protected override void StartDemonstration() => UpdateVisibility();

    protected override void StopDemonstration() => UpdateVisibility();

    protected override void PlayAppearEffect(AppearSituation appearSituation)
        => PlayAppearSound(appearSituation, WingsData.appearSFXOnScrollOnly, WingsData.appearSoundTemplate);

    private void OnFaithPowerChanged(object? sender, ModChar.ChangedEventArgs e) => UpdateWaterWalking();

    private void UpdateSpeedModifiers()
    {
        if (PlayerManager.InstanceOrNull is not { } manager)
        {
            return;
        }

        // On the first scroll the level hook runs while the spell is not yet enabled, so this
        // removes modifiers that were not set; the state change that follows adds them if the
        // conditions hold.
        bool isOn = CurLevel > 0 && IsEnabled;
        // The base class stores the level before calling the hooks, so these values are current:
        // by default the speed bonus is 25 at level 1 and 75 at level 5.
        float speed = WingsData.MoveSpeedMod;
        float jump = WingsData.JumpPowerMod;
        Set(manager.speedMedium, isOn, speed);
        Set(manager.speedMaximum, isOn, speed);
        Set(manager.speedInWaterMinimum, isOn, speed);
        Set(manager.speedSwim, isOn, speed);
        Set(manager.jumpPower, isOn, jump);

        static void Set(ModChar characteristic, bool isOn, float value)
        {
            if (isOn)
            {
                characteristic.SetModifier(ModifierKey, ModChar.ModLevel.Cur, ModChar.ValueType.PercFromSource, value);
            }
            else
            {
                characteristic.RemoveModifier(ModifierKey, ModChar.ModLevel.Cur);
            }
        }
    }

    private void UpdateWaterWalking()
    {
        if (PlayerManager.InstanceOrNull is not { } manager)
        {
            return;
        }

        // The talent value is truncated, so a positive value below 1 gives no water walking.
        bool hasFaith = (int)(faithPower?.CurValue ?? 0f) > 0;
        // Being in water matters at the moment of this check; entering water later does not by
        // itself remove the modifier.
        if (hasFaith && IsEnabled && !IsInWater)
        {
            manager.waterWalking.SetModifier(FaithPowerKey, ModChar.ModLevel.Base, ModChar.ValueType.Unit, 1f);
        }
        else
        {
            manager.waterWalking.RemoveModifier(FaithPowerKey, ModChar.ModLevel.Base);
        }
    }

    private void UpdateVisibility()
    {
        // During a demonstration the wings can show without any bonus, since the modifiers follow
        // IsEnabled.
        if (IsEnabled || IsDemonstrationActive)
        {
            if (vfxEffect == null)
            {
                // The wings are the wolf's own, made once: a pooled instance would go back to the pool at every stop.
                VFXTarget? target = Player?.DamageTaker is { } taker && VFXTarget.DamageTakerToVfxTarget.TryGetValue(taker, out VFXTarget? found) ? found : Player?.VfxTarget;
                // With no target or template nothing is created, and the field stays null so the
                // next call tries again.
                if (target != null && WingsData.wingsEffectTemplate is { } template)
                {
                    wingsTarget = target;
                    vfxEffect = template.Instantiate(target.Transform).GetComponent<VFXEffect>();
                    vfxEffect?.Play(target, target, null);
                }
            }
            else if (!vfxEffect.IsPlaying || vfxEffect.IsStopping)
            {
                // Wings already showing are left to run; stopped or stopping ones are started
                // again on the same instance.
                vfxEffect.Play(wingsTarget, wingsTarget, null);
            }
        }
        else
        {
            vfxEffect?.Stop();
        }
    }
}
