namespace Howlwood.Game.Content;

/// <summary>What a kill by the wolf's side throws: mostly a gem or two, now and then a scroll or a key.</summary>
public static class KillDropCatalogue
{
    public static void Populate(EnemyManager enemies)
    {
        enemies._dropResources.Add(new DropResource(ResourceType.Gem, 1, 60f));
        enemies._dropResources.Add(new DropResource(ResourceType.Gem, 1, 25f));
        enemies._dropResources.Add(new DropResource(ResourceType.Scroll, 1, 5f));
        enemies._dropResources.Add(new DropResource(ResourceType.Key, 1, 3f));
    }
}
