/*
 * Adds this buff's gem counts to the enemy manager's per-archetype records when the base class
 * turns it on, and removes them when it turns it off. Both hooks find records through RecordOf and
 * use ModifierName as the key, so that name must not change in between.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>While the companion stays, kills of creatures of some archetypes drop more gems.</summary>
public class ExtraGemsPerKillCompanionBuff : CompanionBuff
{
    public List<ExtraGems> archetypesExtraGems = new();

    protected override void OnTurnOn()
    {
        for (int i = 0; i < archetypesExtraGems.Count; i++)
        {
            RecordOf(archetypesExtraGems[i].archetypeId)?.SetModifier(ModifierName, ModChar.ModLevel.Cur, ModChar.ValueType.Unit, archetypesExtraGems[i].gemsCount);
        }
    }

    protected override void OnTurnOff()
    {
        for (int i = 0; i < archetypesExtraGems.Count; i++)
        {
            RecordOf(archetypesExtraGems[i].archetypeId)?.RemoveModifier(ModifierName, ModChar.ModLevel.Cur);
        }
    }

    /// <summary>
    /// Returns the first record with exactly this id, or null without a manager or match; callers
    /// then skip that entry and go on.
    /// </summary>
    private static ModChar? RecordOf(string archetypeId)
    {
        if (EnemyManager.InstanceOrNull is not { } enemies)
        {
            return null;
        }

        List<ArchetypeExtraGems> records = enemies.archetypesExtraGems;
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].archetypeId == archetypeId)
            {
                return records[i].extraGems;
            }
        }

        return null;
    }

    public sealed class ExtraGems
    {
        public string archetypeId = string.Empty;
        public int gemsCount;
    }
}
