/*
 * Adds the health restored in each NatureSpiritsSpell.Healed event to progress, skipping zero
 * amounts and stopping once progress is at its maximum.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Health restored by the nature spirits.</summary>
public class SpellHealAchievement : Achievement
{
    /// <summary>
    /// Created once in the constructor, so subscribing and unsubscribing use the same delegate.
    /// </summary>
    private readonly NatureSpiritsSpell.HealEventHandler onHealed;

    public SpellHealAchievement()
    {
        onHealed = OnHealed;
    }

    protected override void OnInitializeAchievement() => NatureSpiritsSpell.Healed += onHealed;

    protected override void OnDestroyAchievement() => NatureSpiritsSpell.Healed -= onHealed;

    private void OnHealed(NatureSpiritsSpell sender, DamageTaker damageTaker, float healthRestored)
    {
        if (healthRestored > 0f && !IsMaxProgress)
        {
            CurProgress += healthRestored;
        }
    }
}
