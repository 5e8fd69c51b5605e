using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>The player's root component, through which every part reaches the wolf's pieces.</summary>
public class Player : Behaviour
{
    public PlayerMovement? Movement { get; private set; }

    public PlayerDamageDealer? DamageDealer { get; private set; }

    public PlayerDamageTaker? DamageTaker { get; private set; }

    public PlayerStunController? StunController { get; private set; }

    /// <summary>The player's water state.</summary>
    public PlayerWaterFinder? WaterFinder { get; private set; }

    /// <summary>The trigger collider that enters zones such as the boss zone.</summary>
    public Collider? Trigger { get; private set; }

    public PlayerSpellController? SpellController { get; private set; }

    public PlayerCamera? PersonCamera { get; private set; }

    /// <summary>The wolf's mesh renderer.</summary>
    public MeshRenderer? MeshRenderer { get; private set; }

    protected override void Awake()
    {
        Movement = GetComponentInChildren<PlayerMovement>(true);
        DamageDealer = GetComponentInChildren<PlayerDamageDealer>(true);
        DamageTaker = GetComponentInChildren<PlayerDamageTaker>(true);
        StunController = GetComponentInChildren<PlayerStunController>(true);
        WaterFinder = GetComponentInChildren<PlayerWaterFinder>(true);
        Trigger = FindTrigger();
        SpellController = GetComponentInChildren<PlayerSpellController>(true);
        PersonCamera = GetComponentInChildren<PlayerCamera>(true);
        MeshRenderer = GetComponentInChildren<MeshRenderer>(true);
    }

    private Collider? FindTrigger()
    {
        List<Collider> colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].IsTrigger)
            {
                return colliders[i];
            }
        }

        return null;
    }
}
