using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>Sizes of the creature templates, for placing creatures that are not spawned yet.</summary>
public partial class EnemySpawner
{
    /// <summary>Used for a template no creature can be made of (no factory, an unknown name).</summary>
    public const float DefaultTemplateNavRadius = 0.5f;

    /// <summary>
    /// The template's agent radius at its scale, measured once on a pooled creature (one is made for
    /// the pool when none waits there) and kept by the creature manager.
    /// </summary>
    public float GetTemplateNavRadius(string template)
    {
        NPCManager? creatures = NPCManager.InstanceOrNull;
        if (creatures != null && creatures.NpcTemplateToNavRadius.TryGetValue(template, out float known))
        {
            return known;
        }

        List<NPC> pool = PoolOf(template);
        NPC? sample = pool.Count > 0 ? pool[^1] : MakeCreature(template);
        if (sample == null)
        {
            return DefaultTemplateNavRadius;
        }

        if (pool.Count == 0)
        {
            sample.Transform.SetParent(poolParent);
            sample.GameObject.SetActive(false);
            pool.Add(sample);
        }

        NavMeshAgent? agent = sample.NavMeshAgent;
        float radius = agent != null ? sample.NavAgentScaledRadius : DefaultTemplateNavRadius;
        creatures?.NpcTemplateToNavRadius.TryAdd(template, radius);
        return radius;
    }
}
