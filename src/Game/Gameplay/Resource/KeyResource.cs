using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A key lying in the world (named apart from the input keys): one of two models, chosen when its record was made.</summary>
public class KeyResource : Resource
{
    /// <summary>The two alternative models; the record's key model number says which one shows.</summary>
    public GameObject?[] models = new GameObject?[2];

    public override void Spawn(ResourceSpawner.ResourceSpawnData record, ResourceSpawnPoint? spawnPoint, ResourceSpawner.UnspawnHandler callback, ResourceOrigin origin)
    {
        for (int i = 0; i < models.Length; i++)
        {
            models[i]?.SetActive(i == record.keyModelNumber);
        }

        base.Spawn(record, spawnPoint, callback, origin);
    }
}
