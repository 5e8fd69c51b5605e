/*
 * Adds one to progress for each static Squad.SkirmishResolved event while subscribed, without
 * reading the sender or arguments.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Skirmishes won for the allies.</summary>
public class DefendAnimalAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Squad.SkirmishResolved += OnSkirmishResolved;

    protected override void OnDestroyAchievement() => Squad.SkirmishResolved -= OnSkirmishResolved;

    private void OnSkirmishResolved(object? sender, EventArgs args) => CurProgress += 1f;
}
