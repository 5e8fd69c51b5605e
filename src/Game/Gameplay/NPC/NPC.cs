using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>A creature of the world.</summary>
public class NPC : Behaviour
{
    private static readonly List<Collider> colliderBuffer = new();

    private NavMeshAgent? navMeshAgent;
    private Animator? animator;
    private NPCDamageDealer? damageDealer;
    private NPCDamageTaker? damageTaker;
    private StunController? stunController;
    private WaterFinder? waterFinder;
    private Collider? trigger;

    /// <summary>Its navigation agent, fixed for the creature's life.</summary>
    public NavMeshAgent? NavMeshAgent => navMeshAgent ? navMeshAgent : navMeshAgent = GetComponentInChildren<NavMeshAgent>(true);

    public Animator? Animator => animator ? animator : animator = GetComponentInChildren<Animator>(true);

    /// <summary>Set by the squad that takes the creature in.</summary>
    public Squad? Squad { get; set; }

    public NPCDamageDealer? DamageDealer => damageDealer ? damageDealer : damageDealer = GetComponentInChildren<NPCDamageDealer>(true);

    public NPCDamageTaker? DamageTaker => damageTaker ? damageTaker : damageTaker = GetComponentInChildren<NPCDamageTaker>(true);

    public StunController? StunController => stunController ? stunController : stunController = GetComponentInChildren<StunController>(true);

    public WaterFinder? WaterFinder => waterFinder ? waterFinder : waterFinder = GetComponentInChildren<WaterFinder>(true);

    /// <summary>Its trigger collider.</summary>
    public Collider? Trigger => trigger ? trigger : trigger = FindTrigger();

    /// <summary>The creature has an enemy scheme: enemies, bosses, minibosses and convoys.</summary>
    public bool IsEnemy { get; set; }

    /// <summary>The rank of its enemy scheme; Simple without one.</summary>
    public EnemyRank Rank { get; set; } = EnemyRank.Simple;

    /// <summary>Its graphic is shown.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Its strength rating.</summary>
    public float Might { get; set; }

    /// <summary>Experience the wolf gets when this creature is killed.</summary>
    public float Experience { get; set; }

    /// <summary>The ally scheme of an allied creature, or null.</summary>
    public AllyScheme? AllyScheme { get; set; }

    /// <summary>Attacks per second.</summary>
    public float AttackSpeed { get; set; } = 1f;

    /// <summary>The hit frame as a percentage of the attack animation.</summary>
    public float HitRegistrationPerc { get; set; } = 50f;

    private Collider? FindTrigger()
    {
        GetComponentsInChildren(true, colliderBuffer);
        Collider? found = null;
        for (int i = 0; i < colliderBuffer.Count && found == null; i++)
        {
            if (colliderBuffer[i].IsTrigger)
            {
                found = colliderBuffer[i];
            }
        }

        colliderBuffer.Clear();
        return found;
    }
}
