using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A scroll: it carries the spell it raises, whose colour its icon shows.</summary>
public class Scroll : Resource
{
    public MeshRenderer? scrollIconRenderer;

    /// <summary>
    /// The catalogue entry a new scroll carries: a heap scroll is drawn uniformly while heap
    /// scrolls ignore priorities, every other scroll by its entry's current priority.
    /// </summary>
    public static ScrollData? SelectSpell(ResourceOrigin resourceOrigin)
    {
        SpellManager? spells = SpellManager.InstanceOrNull;
        if (spells == null)
        {
            return null;
        }

        IReadOnlyList<ScrollData> catalogue = spells.ScrollDatas;
        if (resourceOrigin == ResourceOrigin.Heap && !spells.HeapScrollByPriorities)
        {
            return catalogue.Random();
        }

        return catalogue.Random(PriorityOf);
    }

    public override void Spawn(ResourceSpawner.ResourceSpawnData record, ResourceSpawnPoint? spawnPoint, ResourceSpawner.UnspawnHandler callback, ResourceOrigin origin)
    {
        if (scrollIconRenderer != null && record.scrollData?.material is { } material)
        {
            scrollIconRenderer.SharedMaterial = material;
        }

        base.Spawn(record, spawnPoint, callback, origin);
    }

    private static float PriorityOf(ScrollData data) => data.Priority;
}
