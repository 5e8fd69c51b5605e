/*
 * Adds one to progress per static Heap.ChestDug event between initialization and destroy, without
 * looking at sender or arguments.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Chests dug out of heaps.</summary>
public class DigChestAchievement : Achievement
{
    protected override void OnInitializeAchievement() => Heap.ChestDug += OnChestDug;

    protected override void OnDestroyAchievement() => Heap.ChestDug -= OnChestDug;

    private void OnChestDug(object? sender, EventArgs args) => CurProgress += 1f;
}
