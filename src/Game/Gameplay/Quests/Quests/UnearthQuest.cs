/*
 * Adds one to progress for each PlayerDigger.Dug event whose isDugOut flag is set, listening from
 * OnStart until OnEnd; the target is capped by the current heap records.
 */
namespace Howlwood.Game;

/// <summary>Dig heaps out completely; an interrupted dig does not count.</summary>
public class UnearthQuest : Quest
{
    public override int MaxTargetValueAvailable() => HeapSpawner.Exists && HeapSpawner.Instance is { } spawner ? spawner.SpawnDatas.Count : 0;

    protected override void OnStart() => PlayerDigger.Dug += OnDug;

    protected override void OnEnd() => PlayerDigger.Dug -= OnDug;

    private void OnDug(object? sender, PlayerDigger.DugArgs args)
    {
        if (args.isDugOut)
        {
            CurProgress += 1f;
        }
    }
}
