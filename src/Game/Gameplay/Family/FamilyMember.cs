using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>A spawned spouse or cub.</summary>
public class FamilyMember : Behaviour
{
    public FamilyMemberDamageDealer? DamageDealer { get; private set; }

    public FamilyMemberDamageTaker? DamageTaker { get; private set; }

    public FamilyMemberScheme? Scheme { get; private set; }

    public Collider? Trigger { get; private set; }

    protected override void Awake()
    {
        DamageDealer = GetComponentInChildren<FamilyMemberDamageDealer>(true);
        DamageTaker = GetComponentInChildren<FamilyMemberDamageTaker>(true);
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
