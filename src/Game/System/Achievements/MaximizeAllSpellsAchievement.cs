/*
 * Checks all the player's spells after each real level change and adds one only if none is below
 * levelMaximum.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Level-ups that leave every one of the wolf's spells at its highest level.</summary>
public class MaximizeAllSpellsAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Spell.LevelChanged += OnLevelChanged;

    protected override void OnDestroyAchievement() => Spell.LevelChanged -= OnLevelChanged;

    private void OnLevelChanged(object? sender, Spell.LevelChangedArgs args)
    {
        // An empty spell list must stop here, since the loop below would find no spell lacking and
        // count it as success.
        if (args.prevLevel == args.curLevel || PlayerSpawner.Player?.SpellController is not { Spells.Count: > 0 } controller)
        {
            return;
        }

        foreach (Spell spell in controller.Spells)
        {
            if (spell.CurLevel < spell.SpellData.levelMaximum)
            {
                return;
            }
        }

        CurProgress += 1f;
    }
}
