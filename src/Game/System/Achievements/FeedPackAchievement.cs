/*
 * Adds one to progress per PlayerFlockFeeder.Fed event while subscribed, whatever the food passed
 * with it.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Times the wolf fed its pack.</summary>
public class FeedPackAchievement : Achievement
{
    protected override void OnInitializeAchievement() => PlayerFlockFeeder.Fed += OnFed;

    protected override void OnDestroyAchievement() => PlayerFlockFeeder.Fed -= OnFed;

    private void OnFed(IFood food) => CurProgress += 1f;
}
