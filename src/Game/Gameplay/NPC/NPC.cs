using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>A creature of the world.</summary>
public class NPC : Behaviour
{
    public Squad? Squad { get; private set; }

    public NPCDamageDealer? DamageDealer { get; private set; }

    public NPCDamageTaker? DamageTaker { get; private set; }

    public Collider? Trigger { get; private set; }

    /// <summary>The creature has an enemy scheme: enemies, bosses, minibosses and convoys.</summary>
    public bool IsEnemy { get; private set; }

    /// <summary>The rank of its enemy scheme; Simple without one.</summary>
    public EnemyRank Rank { get; private set; } = EnemyRank.Simple;

    /// <summary>Its graphic is shown.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Its strength rating.</summary>
    public float Might { get; private set; }

    /// <summary>The ally scheme of an allied creature, or null.</summary>
    public AllyScheme? AllyScheme { get; private set; }

    /// <summary>Attacks per second.</summary>
    public float AttackSpeed { get; private set; }

    /// <summary>The hit frame as a percentage of the attack animation.</summary>
    public float HitRegistrationPerc { get; private set; }

    protected override void Awake()
    {
        DamageDealer = GetComponentInChildren<NPCDamageDealer>(true);
        DamageTaker = GetComponentInChildren<NPCDamageTaker>(true);
        List<Collider> colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].IsTrigger)
            {
                Trigger = colliders[i];
                break;
            }
        }
    }
}
