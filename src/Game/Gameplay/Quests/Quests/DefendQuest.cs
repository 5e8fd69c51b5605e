namespace Howlwood.Game;

/// <summary>Save allies in skirmishes: each ally squad that sees its enemy squad killed counts one.</summary>
public class DefendQuest : Quest
{
    public override int MaxTargetValueAvailable() => AllySpawner.Instance?.SkirmishAllySpawnDatas.Count ?? 0;

    protected override void OnStart() => Squad.SkirmishResolved += OnSkirmishResolved;

    protected override void OnEnd() => Squad.SkirmishResolved -= OnSkirmishResolved;

    private void OnSkirmishResolved(object? sender, EventArgs args) => CurProgress += 1f;
}
