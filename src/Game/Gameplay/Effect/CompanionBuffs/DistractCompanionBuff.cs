/*
 * Extends the companion buff with two entries in the ally manager, both keyed by the companion's
 * scheme: a distract count and a surrender health. The base class calls the hooks once per switch,
 * before it raises StateChanged; without a scheme or manager they do nothing.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The companion draws enemies off the wolf while it stays, and gives up at its own health.</summary>
public class DistractCompanionBuff : CompanionBuff
{
    public int distractCount = 1;

    /// <summary>The health percentage at which the companion surrenders.</summary>
    public float surrenderHealthOverride = 20f;

    protected override void OnTurnOn()
    {
        if (RequiredCompanion?.Scheme is not { } scheme || AllyManager.InstanceOrNull is not { } allies)
        {
            return;
        }

        // The first buff for a scheme creates its record with a base of 0. Turning off removes
        // only the modifier under ModifierName, so the record stays for reuse.
        if (!allies.allySchemeToDistractCount.TryGetValue(scheme, out ModChar? count))
        {
            count = new ModChar(0f);
            allies.allySchemeToDistractCount[scheme] = count;
        }

        count.SetModifier(ModifierName, ModChar.ModLevel.Cur, ModChar.ValueType.Unit, distractCount);
        allies.companionSurrenderHealthOverrides[scheme] = surrenderHealthOverride;
    }

    protected override void OnTurnOff()
    {
        if (RequiredCompanion?.Scheme is not { } scheme || AllyManager.InstanceOrNull is not { } allies)
        {
            return;
        }

        if (allies.allySchemeToDistractCount.TryGetValue(scheme, out ModChar? count))
        {
            count.RemoveModifier(ModifierName, ModChar.ModLevel.Cur);
        }

        allies.companionSurrenderHealthOverrides.Remove(scheme);
    }
}
