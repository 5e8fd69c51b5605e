namespace Howlwood.Game;

/// <summary>Pick up resources of one kind lying in the forest; drops from kills, heaps, chests and thanks do not count.</summary>
public class FindResourceQuest : Quest
{
    public ResourceType resourceType = ResourceType.Scroll;

    public override int MaxTargetValueAvailable()
        => ResourceSpawner.Exists && ResourceSpawner.Instance is { } spawner ? spawner.GetForestCount(resourceType) : 0;

    protected override void OnStart() => PlayerResourcePicker.ResourcePicked += OnResourcePicked;

    protected override void OnEnd() => PlayerResourcePicker.ResourcePicked -= OnResourcePicked;

    private void OnResourcePicked(object? sender, PlayerResourcePicker.ResourcePickedEventArgs args)
    {
        if (args.type == resourceType && args.origin == ResourceOrigin.Forest)
        {
            CurProgress += 1f;
        }
    }
}
