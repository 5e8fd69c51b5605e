using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// The main scene's resource spawner: a spawn point at every scroll, key and gem place the world set
/// aside, and the forest's share of each type.
/// </summary>
public static class ResourceSpawnerBuilder
{
    public static ResourceSpawner Build(WorldData world)
    {
        var spawnerObject = new GameObject("ResourceSpawner");
        ResourceSpawner spawner = spawnerObject.AddComponent<ResourceSpawner>();
        var points = new GameObject("Points", spawnerObject.Transform);
        for (int i = 0; i < world.Markers.Count; i++)
        {
            SpawnMarkerData marker = world.Markers[i];
            if (marker.Kind is not (SpawnMarkerKind.Scroll or SpawnMarkerKind.Key or SpawnMarkerKind.Gem))
            {
                continue;
            }

            var point = new GameObject("ResourcePoint_" + points.Transform.ChildCount, points.Transform);
            point.Transform.SetPositionAndRotation(marker.Position, Quaternions.Euler(0f, marker.YawDegrees, 0f));

            // Gem places lie among rocks or in deep forest: the hard-to-reach ones.
            point.AddComponent(new ResourceSpawnPoint { isHardPlace = marker.Kind == SpawnMarkerKind.Gem });
        }

        // The forest holds a modest share of the places, so freed ones can rest before reuse.
        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Scroll, 8, 16, 20f));
        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Key, 4, 10, 30f));
        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Gem, 15, 30, 12f));
        return spawner;
    }

    private static ResourceSpawnSettings Settings(ResourceType type, int minimum, int maximum, float cooldown) => new()
    {
        type = type,
        template = ResourceTemplates.For(type),
        minimum = minimum,
        maximum = maximum,
        cooldown = cooldown,
    };
}
