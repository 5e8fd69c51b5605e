/*
 * Supplies ready resource objects by type and takes them back when they leave the world. Premake
 * fills a type's set with inactive instances, SpawnObject draws from it, and the handler given to
 * each spawned object ends in PushToPool, which shelves the object and may also release its
 * record. The sets must exist before either method runs, because a type without a set is skipped
 * silently.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The per-type pools of resource objects, filled ahead and handed back to.</summary>
public sealed partial class ResourceSpawner
{
    protected override void FillPool()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        Premake(ResourceType.Gem, 5);
        Premake(ResourceType.Scroll, 15);
    }

    private void PushToPool(Resource resource, ResourceSpawnPoint? spawnPoint)
    {
        // The object is shelved before its record is looked up, and the event comes last, so
        // listeners see an inactive object already in its pool.
        resource.GameObject.SetActive(false);
        resource.Transform.SetParent(poolParent, true);
        // Destruction wins over range: with needDestroy set the record is released even if the
        // range check alone would keep it.
        if (SpawnObjectToData.TryGetValue(resource, out ResourceSpawnData? record)
            && (!IsObjectUnspawnedInRange(record) || record.needDestroy))
        {
            Release(record);
        }

        if (pools.TryGetValue(resource.Type, out HashSet<Resource>? pool))
        {
            pool.Add(resource);
        }

        resourceUnspawnEvent?.Invoke(resource, spawnPoint);
    }

    private void Premake(ResourceType type, int count)
    {
        if (!pools.TryGetValue(type, out HashSet<Resource>? pool))
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Resource? resource = TryCreate(type, Vector3.Zero, Quaternion.Identity);
            if (resource == null)
            {
                return;
            }

            resource.Transform.SetParent(poolParent, true);
            resource.GameObject.SetActive(false);
            pool.Add(resource);
        }
    }

    /// <summary>
    /// Does not return null: when TryCreate finds no template, a bare object carrying only a
    /// Resource is built.
    /// </summary>
    private Resource Create(ResourceType type, Vector3 position, Quaternion rotation)
    {
        Resource? resource = TryCreate(type, position, rotation);
        if (resource != null)
        {
            return resource;
        }

        // A type without a template (logged at start) still shows something rather than failing the record.
        var fallback = new GameObject(type.ToString(), spawnedParent);
        fallback.Transform.SetPositionAndRotation(position, rotation);
        Resource made = fallback.AddComponent<Resource>();
        made.resourceType = type;
        return made;
    }

    private Resource? TryCreate(ResourceType type, Vector3 position, Quaternion rotation)
    {
        if (!typeToSettings.TryGetValue(type, out ResourceSpawnSettings? settings) || settings.template == null)
        {
            return null;
        }

        GameObject instance = settings.template.Instantiate(position, rotation, spawnedParent);
        Resource? resource = instance.GetComponent<Resource>();
        if (resource == null)
        {
            Log.Error("ResourceSpawner: в шаблоне " + settings.template.Name + " нет ресурса");
            resource = instance.AddComponent<Resource>();
            resource.resourceType = type;
        }

        if (resource.Collider is { } box)
        {
            // Replaces the default half size with a measured one: a box 0.4 wide at X scale 2
            // gives 0.4. The floor keeps the factor above zero.
            dropBoxHalfSizes[type] = box.Size * 0.5f * MathF.Max(instance.Transform.LossyScale.X, 0.0001f);
        }

        return resource;
    }
}
