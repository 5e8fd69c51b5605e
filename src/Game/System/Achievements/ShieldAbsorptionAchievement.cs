/*
 * On each DamageAbsorbed event, credits the enabled ice shield with its part of the absorbed
 * damage; without such a shield nothing is added.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Damage the ice shield took off the wolf's blows: the shield's share of everything absorbed.</summary>
public class ShieldAbsorptionAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerDamageTaker.DamageAbsorbed += OnDamageAbsorbed;

    protected override void OnDestroyAchievement() => PlayerDamageTaker.DamageAbsorbed -= OnDamageAbsorbed;

    private void OnDamageAbsorbed(object? sender, PlayerDamageTaker.DamageAbsorbedEventArgs e)
    {
        if (PlayerSpawner.Player?.SpellController?.Shield is not { IsEnabled: true } shield)
        {
            return;
        }

        float armour = PlayerManager.InstanceOrNull?.armor.CurValue ?? 0f;
        if (armour > 0f)
        {
            // The share is Absorption over total armour: 10 absorbed, with 20 of 50 from the
            // shield, adds 4. The check above prevents division by zero.
            CurProgress += e.damageAbsorbed * shield.ShieldData.Absorption / armour;
        }
    }
}
