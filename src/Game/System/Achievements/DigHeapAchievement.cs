/*
 * Listens to PlayerDigger.Dug and adds one only when isDugOut is set, so a dig that leaves the
 * heap unfinished adds nothing.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Heaps dug out completely.</summary>
public class DigHeapAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerDigger.Dug += OnDug;

    protected override void OnDestroyAchievement() => PlayerDigger.Dug -= OnDug;

    private void OnDug(object? sender, PlayerDigger.DugArgs args)
    {
        if (args.isDugOut)
        {
            CurProgress += 1f;
        }
    }
}
