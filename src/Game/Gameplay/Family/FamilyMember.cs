using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>A spawned spouse or cub.</summary>
public class FamilyMember : Behaviour
{
    private static readonly List<Collider> colliderBuffer = new();

    /// <summary>The cry of an adult member starting an attack.</summary>
    public Prefab? AttackSfx;

    private NavMeshAgent? navMeshAgent;
    private Animator? animator;
    private FamilyMemberDamageDealer? damageDealer;
    private FamilyMemberDamageTaker? damageTaker;
    private StunController? stunController;
    private WaterFinder? waterFinder;
    private Collider? trigger;

    public NavMeshAgent? NavMeshAgent => navMeshAgent ? navMeshAgent : navMeshAgent = GetComponentInChildren<NavMeshAgent>(true);

    public Animator? Animator => animator ? animator : animator = GetComponentInChildren<Animator>(true);

    public FamilyMemberDamageDealer? DamageDealer => damageDealer ? damageDealer : damageDealer = GetComponentInChildren<FamilyMemberDamageDealer>(true);

    public FamilyMemberDamageTaker? DamageTaker => damageTaker ? damageTaker : damageTaker = GetComponentInChildren<FamilyMemberDamageTaker>(true);

    public StunController? StunController => stunController ? stunController : stunController = GetComponentInChildren<StunController>(true);

    public WaterFinder? WaterFinder => waterFinder ? waterFinder : waterFinder = GetComponentInChildren<WaterFinder>(true);

    /// <summary>Its stage or role; set by the family spawner.</summary>
    public FamilyMemberScheme? Scheme { get; set; }

    public Collider? Trigger => trigger ? trigger : trigger = FindTrigger();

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
