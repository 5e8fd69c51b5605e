using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A creature of the world: the hub of its parts, found once, and of its kind. Every value of the
/// kind is read from the scheme when asked, so a changed scheme or reinforce level shows at once; a
/// creature without a scheme (training dummies, tests) keeps the values set on it.
/// </summary>
public partial class NPC : Behaviour, IShadowOwner, IEater
{
    private static readonly Dictionary<VFXTarget, NPC> vfxTargetToNPC = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Collider> colliderBuffer = new();

    /// <summary>Voice of an ally squad greeting the player (its first living member's).</summary>
    public Prefab? GreetNPCVoiceSFX;

    /// <summary>Sound of an ally creature starting an attack.</summary>
    public Prefab? AttackSfx;

    /// <summary>The child holding the visible model.</summary>
    public GameObject? GraphicGO;

    /// <summary>The point the water probe tests; its height is the swimming depth.</summary>
    public Transform? SwimJoint;

    private NavMeshAgent? navMeshAgent;
    private Animator? animator;
    private MeshRenderer? meshRenderer;
    private NPCController? stateController;
    private NPCAnimator? animatorController;
    private NPCGraphic? graphic;
    private NPCDamageDealer? damageDealer;
    private NPCDamageTaker? damageTaker;
    private StunController? stunController;
    private WaterFinder? waterFinder;
    private AudioSource? audioSource;
    private Holder? holder;
    private VFXTarget? vfxTarget;
    private Collider? trigger;
    private bool isMarkedEnemy;
    private EnemyRank rank = EnemyRank.Simple;
    private float experience;
    private float attackSpeed = 1f;
    private float hitRegistrationPerc = 50f;
    private bool isVisible = true;

    static NPC()
    {
        StaticStateReset.Register(vfxTargetToNPC.Clear);
    }

    /// <summary>Every existing creature by its effect target.</summary>
    public static IReadOnlyDictionary<VFXTarget, NPC> VfxTargetToNPC => vfxTargetToNPC;

    public NavMeshAgent? NavMeshAgent => navMeshAgent ? navMeshAgent : navMeshAgent = GetComponentInChildren<NavMeshAgent>(true);

    public Animator? Animator => animator ? animator : animator = GetComponentInChildren<Animator>(true);

    /// <summary>The first renderer of the model.</summary>
    public MeshRenderer? MeshRenderer => meshRenderer ? meshRenderer : meshRenderer = (GraphicGO ?? GameObject).GetComponentInChildren<MeshRenderer>(true);

    MeshRenderer? IShadowOwner.Renderer => MeshRenderer;

    public Vector3 Forward => Transform.Forward;

    public NPCController? StateController => stateController ? stateController : stateController = GetComponent<NPCController>();

    public NPCAnimator? AnimatorController => animatorController ? animatorController : animatorController = GetComponent<NPCAnimator>();

    public NPCGraphic? Graphic => graphic ? graphic : graphic = GetComponent<NPCGraphic>();

    public NPCDamageDealer? DamageDealer => damageDealer ? damageDealer : damageDealer = GetComponentInChildren<NPCDamageDealer>(true);

    public NPCDamageTaker? DamageTaker => damageTaker ? damageTaker : damageTaker = GetComponentInChildren<NPCDamageTaker>(true);

    public StunController? StunController => stunController ? stunController : stunController = GetComponentInChildren<StunController>(true);

    public WaterFinder? WaterFinder => waterFinder ? waterFinder : waterFinder = GetComponentInChildren<WaterFinder>(true);

    public AudioSource? AudioSource => audioSource ? audioSource : audioSource = GetComponent<AudioSource>();

    /// <summary>Food reservations.</summary>
    public Holder? Holder => holder ? holder : holder = GetComponent<Holder>();

    public VFXTarget? VfxTarget => vfxTarget ? vfxTarget : vfxTarget = GetComponent<VFXTarget>();

    /// <summary>Its trigger collider.</summary>
    public Collider? Trigger => trigger ? trigger : trigger = FindTrigger();

    /// <summary>The squad that owns the creature; set by <see cref="Setup"/>.</summary>
    public Squad? Squad { get; set; }

    public EnemyScheme? EnemyScheme { get; private set; }

    public AllyScheme? AllyScheme { get; set; }

    /// <summary>The reinforce level the spawner gave an enemy; 0 for allies.</summary>
    public int Reinforce { get; private set; }

    /// <summary>The creature has an enemy scheme: enemies, bosses, minibosses and convoys.</summary>
    public bool IsEnemy
    {
        get => EnemyScheme != null || isMarkedEnemy;
        set => isMarkedEnemy = value;
    }

    public bool IsAlly => AllyScheme != null;

    public FighterArchetype? Archetype => EnemyScheme?.Archetype;

    public string SchemeId => EnemyScheme?.Id ?? string.Empty;

    /// <summary>The rank of its enemy scheme; Simple for allies.</summary>
    public EnemyRank Rank
    {
        get => EnemyScheme?.Rank ?? (AllyScheme != null ? EnemyRank.Simple : rank);
        set => rank = value;
    }

    /// <summary>The name of the creature template: the key of its pool.</summary>
    public string Template => EnemyScheme?.template ?? string.Empty;

    /// <summary>The squad's level: the player level frozen at the last full respawn.</summary>
    public int Level => Squad?.Level ?? 1;

    /// <summary>Its strength rating.</summary>
    public float Might { get; set; }

    /// <summary>Experience the wolf gets when this creature is killed.</summary>
    public float Experience
    {
        get
        {
            EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
            FighterArchetype? archetype = Archetype;
            return EnemyScheme != null && enemies != null && archetype != null
                ? enemies.GetExperience(archetype) * EnemyScheme.experienceMult
                : experience;
        }

        set => experience = value;
    }

    public float MaxHealth
    {
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            if (EnemyScheme?.Archetype != null && tuning != null)
            {
                return EnemyScheme.GetMaxHealth(Reinforce, tuning);
            }

            return AllyScheme != null && tuning != null && AllyScheme.Archetype(tuning) != null ? AllyScheme.GetMaxHealth(tuning) : DamageTaker?.MaxHealth ?? 0f;
        }
    }

    public float AttackPower
    {
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
            if (EnemyScheme?.Archetype != null && tuning != null && enemies != null)
            {
                return EnemyScheme.GetAttackPower(Reinforce, tuning, enemies);
            }

            return AllyScheme != null && tuning != null && AllyScheme.Archetype(tuning) != null ? AllyScheme.GetAttackPower(tuning) : DamageDealer?.attackPower ?? 0f;
        }
    }

    /// <summary>Attacks per second.</summary>
    public float AttackSpeed
    {
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            if (EnemyScheme?.Archetype != null && tuning != null)
            {
                return EnemyScheme.GetAttackSpeed(Reinforce, tuning);
            }

            return AllyScheme != null && tuning != null && AllyScheme.Archetype(tuning) != null ? AllyScheme.GetAttackSpeed(tuning) : attackSpeed;
        }

        set => attackSpeed = value;
    }

    /// <summary>Size factor of the model over its template.</summary>
    public float ScaleMult => EnemyScheme?.GetScaleMult(Reinforce) ?? AllyScheme?.scaleMult ?? 1f;

    /// <summary>The skin of the enemy scheme at the reinforce level, or the ally's own; null keeps the template's.</summary>
    public Material? Material => EnemyScheme != null ? EnemyScheme.GetMaterial(Reinforce) : AllySkin;

    /// <summary>The skin an ally was handed when its record was made; null for enemies.</summary>
    public Material? AllySkin { get; private set; }

    /// <summary>The hit frame as a percentage of the attack animation.</summary>
    public float HitRegistrationPerc
    {
        get => EnemyScheme?.hitRegistration ?? AllyScheme?.hitRegistration ?? hitRegistrationPerc;
        set => hitRegistrationPerc = value;
    }

    /// <summary>Where the floating panel sits above the creature.</summary>
    public Vector3 InfoPanelOffset => EnemyScheme?.infoPanelOffset ?? AllyScheme?.infoPanelOffset ?? Vector3.Zero;

    /// <summary>Running speed.</summary>
    public float SpeedMaximum
    {
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            if (tuning == null)
            {
                return 0f;
            }

            if (EnemyScheme != null)
            {
                int playerLevel = Manager<PlayerManager>.InstanceOrNull?.level ?? 1;
                return tuning.speedMaximum.GetValue(playerLevel, 1) * EnemyScheme.speedMult;
            }

            return tuning.speedMaximum.GetValue(Level, 1);
        }
    }

    /// <summary>Walking speed.</summary>
    public float SpeedMinimum
    {
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            return tuning == null ? 0f : tuning.SpeedMinimum * (EnemyScheme?.speedMult ?? 1f);
        }
    }

    /// <summary>Its graphic is shown: its squad's switcher shows the squad.</summary>
    public bool IsVisible
    {
        get => Squad != null ? Squad.IsVisible : isVisible;
        set => isVisible = value;
    }

    public Howlwood.Game.DamageTaker.LifeState CurLifeState => DamageTaker?.CurLifeState ?? Howlwood.Game.DamageTaker.LifeState.Alive;

    public float NavAgentScaledRadius
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            Vector3 scale = Transform.LossyScale;
            return agent != null ? agent.Radius * MathF.Max(scale.X, scale.Z) : 0f;
        }
    }

    public float NavAgentScaledHeight
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            return agent != null ? agent.Height * Transform.LossyScale.Y : 0f;
        }
    }

    /// <summary>Squads set a path or warp the creature only when it is neither on a link nor jumping one.</summary>
    public bool IsSetPathAndWarpAllowed
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            NPCController? controller = StateController;
            return (agent == null || !agent.IsOnOffMeshLink) && (controller == null || !controller.IsTraversingNavLink);
        }
    }

    /// <summary>Gives the creature to a squad as one of a kind: one of the two schemes is set.</summary>
    public void Setup(Squad? squad, EnemyScheme? enemyScheme, AllyScheme? allyScheme, int reinforce = 0, Material? allySkin = null)
    {
        Squad = squad;
        EnemyScheme = enemyScheme;
        AllyScheme = allyScheme;
        AllySkin = enemyScheme == null ? allySkin : null;
        Reinforce = enemyScheme != null ? reinforce : 0;
        FighterArchetype? archetype = Archetype;
        NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
        Might = archetype != null && tuning != null ? tuning.GetMight(archetype, Reinforce) : 0f;
    }

    /// <summary>Takes the creature into the world through its controller; <paramref name="unspawnCallback"/> returns it to its pool.</summary>
    public void Spawn(EnemySpawner.SpawnHandler? unspawnCallback) => StateController?.Spawn(unspawnCallback);

    /// <summary>Releases the creature through its controller, which calls the pool's handler once per spawn.</summary>
    public void Unspawn() => StateController?.Unspawn();

    protected override void Awake()
    {
        VFXTarget? target = VfxTarget;
        if (target != null)
        {
            vfxTargetToNPC[target] = this;
        }
    }

    protected override void OnDestroy()
    {
        if (vfxTarget != null && vfxTargetToNPC.TryGetValue(vfxTarget, out NPC? npc) && npc == this)
        {
            vfxTargetToNPC.Remove(vfxTarget);
        }
    }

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
