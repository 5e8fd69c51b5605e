/*
 * Turns the base spell's hooks into armour, stun immunity and a visible shield for the wolf.
 * OnLevelChange writes or removes the armour modifier, whether or not the spell is acting, while
 * OnChangeCurActiveState updates the effect and the immunity flag. The demonstration hooks share
 * UpdateVisibility, and a change of the stun talent recomputes the flag at once. OnInitialize
 * subscribes to that talent, and Destroy must be called to release it.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The ice shield: armour follows ownership, the visible shield and stun immunity follow the
/// active state (the visible shield also the demonstration).
/// </summary>
public class ShieldSpell : Spell
{
    public const string ModifierKey = "Shield";

    private float curAbsorption;
    private ModChar? stunImmunityTalent;

    public ShieldData ShieldData => (ShieldData)SpellData;

    public override int SpellTalentLevel => (int)(SpellManager.InstanceOrNull?.iceShieldBonusLevel.CurValue ?? 0f);

    public float CurAbsorption => curAbsorption;

    /// <summary>
    /// The value is truncated, so 0.9 counts as no talent and 1 as having it.
    /// </summary>
    public bool HasStunImmunityTalent => (int)(SpellManager.InstanceOrNull?.iceShieldStunImmunity.CurValue ?? 0f) > 0;

    public bool StunImmunity
    {
        get => PlayerManager.InstanceOrNull?.stunImmunity ?? false;
        set
        {
            if (PlayerManager.InstanceOrNull is { } manager)
            {
                manager.stunImmunity = value;
            }
        }
    }

    public VFXEffect? VfxEffect => Player?.SpellController?.ShieldVFXEffect;

    public override void Destroy()
    {
        // Clearing the field makes a second call do nothing.
        if (stunImmunityTalent != null)
        {
            stunImmunityTalent.Changed -= OnStunImmunityTalentChanged;
            stunImmunityTalent = null;
        }
    }

    protected override void OnInitialize()
    {
        stunImmunityTalent = SpellManager.InstanceOrNull?.iceShieldStunImmunity;
        if (stunImmunityTalent != null)
        {
            stunImmunityTalent.Changed += OnStunImmunityTalentChanged;
        }
    }

    protected override void OnLevelChange(int prevLevel, int curLevel)
    {
        ModChar? armor = PlayerManager.InstanceOrNull?.armor;
        if (curLevel != 0)
        {
            // The base class stores the new level before this hook, so Absorption is already the
            // new level's: with the defaults, 20 at level 1 and 60 at level 5.
            curAbsorption = ShieldData.Absorption;
            armor?.SetModifier(ModifierKey, ModChar.ModLevel.Cur, ModChar.ValueType.Unit, curAbsorption);
        }
        else
        {
            curAbsorption = 0f;
            armor?.RemoveModifier(ModifierKey, ModChar.ModLevel.Cur);
        }
    }

    protected override void OnChangeCurActiveState()
    {
        UpdateVisibility();
        StunImmunity = IsEnabled && HasStunImmunityTalent;
    }

    protected override void StartDemonstration() => UpdateVisibility();

    protected override void StopDemonstration() => UpdateVisibility();

    protected override void PlayAppearEffect(AppearSituation appearSituation)
        => PlayAppearSound(appearSituation, ShieldData.appearSFXOnScrollOnly, ShieldData.appearSoundTemplate);

    private void OnStunImmunityTalentChanged(object? sender, ModChar.ChangedEventArgs e)
        => StunImmunity = IsEnabled && HasStunImmunityTalent;

    private void UpdateVisibility()
    {
        // When the spell is lost mid-demonstration, the first call still finds the demonstration
        // active and keeps the shield; the StopDemonstration call that follows stops it.
        if (IsEnabled || IsDemonstrationActive)
        {
            PlayVfx();
        }
        else if (VfxEffect is { } effect)
        {
            effect.Stop();
        }
    }

    private void PlayVfx()
    {
        if (VfxEffect is not { } effect)
        {
            Log.Warning("Требуется назначить эффект для ледяного щита");
            return;
        }

        // A shield that is already up is left alone, while one that is stopping is played again.
        if (!effect.IsPlaying || effect.IsStopping)
        {
            effect.Play();
        }
    }
}
