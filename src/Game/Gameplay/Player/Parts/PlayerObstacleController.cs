/*
 * Keeps a set of agents reported by spawner events and, in each Update, compares their distances
 * with the wolf's place until one is found near. Initialize comes first: it turns the obstacle
 * off, subscribes, and takes in family members spawned earlier. Update then sets Enabled from the
 * distances and Carving from the wolf's state, each without regard to the other.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>
/// Switches the wolf's navigation obstacle on only while some creature's or family member's agent is
/// close, so paths far away are planned through its place, and lets it carve the mesh while the wolf
/// lies injured, so nobody walks over it.
/// </summary>
public class PlayerObstacleController : Behaviour, IInitializable
{
    /// <summary>
    /// World units added to the two radii, so the obstacle is on shortly before agent and wolf
    /// would touch.
    /// </summary>
    private const float NearMargin = 0.5f;

    /// <summary>
    /// A set, so a member taken in by Initialize and reported again by the event is held once.
    /// </summary>
    private readonly HashSet<NavMeshAgent> navMeshAgents = new();
    private Player? player;

    /// <summary>The agents of the spawned creatures and family members.</summary>
    public IReadOnlyCollection<NavMeshAgent> NavMeshAgents => navMeshAgents;

    /// <summary>The obstacle's radius at this object's largest world scale.</summary>
    public float ScaledNavObstacleRadius => Owner?.NavObstacleScaledRadius ?? 0f;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    private NavMeshObstacle? Obstacle => Owner?.NavMeshObstacle ?? GetComponent<NavMeshObstacle>();

    public void Initialize()
    {
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        NavMeshObstacle? obstacle = Obstacle;
        if (obstacle != null)
        {
            obstacle.Enabled = false;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        // Members spawned before the subscription sent their event past this object, so they go
        // through the same handler by hand.
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                OnFamilyMemberSpawned(family[i]);
            }
        }
    }

    protected override void Update()
    {
        NavMeshObstacle? obstacle = Obstacle;
        if (obstacle == null)
        {
            return;
        }

        float r = ScaledNavObstacleRadius;
        Vector3 position = Transform.Position;
        bool isNear = false;
        foreach (NavMeshAgent agent in navMeshAgents)
        {
            if (!agent)
            {
                continue;
            }

            Vector3 scale = agent.Transform.LossyScale;
            // With r = 1 and an agent of radius 0.5 at scale 2, reach is 1 + 1 + 0.5 = 2.5, and
            // the agent is near below a squared distance of 6.25. The height scale is left out
            // because the radius is horizontal.
            float reach = r + (agent.Radius * MathF.Max(scale.X, scale.Z)) + NearMargin;
            if (Vector3.DistanceSquared(agent.Transform.Position, position) < reach * reach)
            {
                isNear = true;
                break;
            }
        }

        if (isNear != obstacle.Enabled)
        {
            obstacle.Enabled = isNear;
        }

        // An injured or drinking wolf stands still: others path around it.
        bool isCarving = Owner?.DamageTaker is { IsInjured: true } || Owner?.Drinker is { IsDrinking: true };
        if (obstacle.Carving != isCarving)
        {
            obstacle.Carving = isCarving;
        }
    }

    private void AddHandlers()
    {
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
        FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
    }

    private void RemoveHandlers()
    {
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
        FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
    }

    private void OnNpcSpawned(NPC npc)
    {
        if (npc.NavMeshAgent != null)
        {
            navMeshAgents.Add(npc.NavMeshAgent);
        }
    }

    private void OnNpcUnspawned(NPC npc)
    {
        // "is not null" tests the bare reference and bypasses any overloaded comparison, so an
        // agent that already counts as destroyed is still taken out of the set.
        if (npc.NavMeshAgent is not null)
        {
            navMeshAgents.Remove(npc.NavMeshAgent);
        }
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        if (member.NavMeshAgent != null)
        {
            navMeshAgents.Add(member.NavMeshAgent);
        }
    }

    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        if (member.NavMeshAgent is not null)
        {
            navMeshAgents.Remove(member.NavMeshAgent);
        }
    }
}
