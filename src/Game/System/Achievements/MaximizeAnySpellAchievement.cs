/*
 * Adds one when a Spell.LevelChanged event ends at or above levelMaximum; an event whose level did
 * not change is ignored, so it cannot count again.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Spells brought to their maximum level.</summary>
public class MaximizeAnySpellAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Spell.LevelChanged += OnLevelChanged;

    protected override void OnDestroyAchievement() => Spell.LevelChanged -= OnLevelChanged;

    private void OnLevelChanged(object? sender, Spell.LevelChangedArgs args)
    {
        if (args.curLevel != args.prevLevel && args.curLevel >= args.spell.SpellData.levelMaximum)
        {
            CurProgress += 1f;
        }
    }
}
