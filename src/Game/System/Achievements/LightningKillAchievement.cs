/*
 * Adds one to progress per static LightningSpell.Killed event between initialization and destroy,
 * without checking what was killed.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Creatures killed by lightning.</summary>
public class LightningKillAchievement : Achievement
{
    protected override void OnInitializeAchievement() => LightningSpell.Killed += OnKilled;

    protected override void OnDestroyAchievement() => LightningSpell.Killed -= OnKilled;

    private void OnKilled(object? sender, EventArgs e) => CurProgress += 1f;
}
