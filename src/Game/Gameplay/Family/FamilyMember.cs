/*
 * Gathers the parts of one family member behind lazily cached properties, so that other code
 * reaches them through it. Which animator and renderer count as current depends on IsAdult, read
 * from the saved record at each access, so a stage-up switches them without any call here. Eating
 * goes on to the state controller and healing to the damage taker, with neutral answers when those
 * parts are absent. Awake enters the member in a static map by its effect target and OnDestroy
 * takes it out. The static search buffers are shared by all members and are emptied after use.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>
/// The root of a spawned spouse or cub: holds the member's parts, gives its record and scheme, picks
/// the adult or the cub model by stage, and is what the flock feeder feeds. It has no per-frame
/// behaviour: the state controller drives it. One template serves every kind; the record decides.
/// </summary>
public class FamilyMember : Behaviour, IEater, IShadowOwner
{
    /// <summary>
    /// Reused to avoid a new list per search; as all members share it, code that walks it must not
    /// start another search into it.
    /// </summary>
    private static readonly List<Collider> colliderBuffer = new();
    private static readonly List<MeshRenderer> rendererBuffer = new();
    private static readonly Dictionary<VFXTarget, FamilyMember> vfxTargetToFamilyMember = new();

    public Transform? _swimJoint;
    public GameObject? _graphicGO;
    public GameObject? _wolfAdultGO;
    public GameObject? _wolfCubGO;
    public Transform? _mouthDrinkPosition;
    public Collider? _trigger;

    /// <summary>The cry of an adult member starting an attack.</summary>
    public Prefab? AttackSfx;

    private NavMeshAgent? navMeshAgent;
    private Animator? adultAnimator;
    private Animator? cubAnimator;
    private MeshRenderer? adultRenderer;
    private MeshRenderer? cubRenderer;
    private FamilyMemberStateController? stateController;
    private FamilyMemberDamageDealer? damageDealer;
    private FamilyMemberDamageTaker? damageTaker;
    private FamilyMemberStunController? stunController;
    private WaterFinder? waterFinder;
    private FamilyMemberDemandsController? demandsController;
    private FamilyMemberExperienceController? experienceController;
    private FamilyMemberThirstController? thirstController;
    private Holder? holder;
    private FamilyMemberAnimator? animatorController;
    private FamilyMemberGraphic? graphic;
    private VFXTarget? vfxTarget;
    /// <summary>
    /// The key used in Awake, kept apart from the cached part so that OnDestroy removes exactly
    /// that entry.
    /// </summary>
    private VFXTarget? registeredTarget;

    static FamilyMember()
    {
        Quorvin.StaticStateReset.Register(vfxTargetToFamilyMember.Clear);
    }

    /// <summary>Every living member by its effect target.</summary>
    public static IReadOnlyDictionary<VFXTarget, FamilyMember> VfxTargetToFamilyMember => vfxTargetToFamilyMember;

    /// <summary>
    /// A found part is kept in its field and the search runs again only while that field tests
    /// false; a missing part is therefore searched for at every access. The other part properties
    /// follow the same pattern.
    /// </summary>
    public NavMeshAgent? NavMeshAgent => navMeshAgent ? navMeshAgent : navMeshAgent = GetComponentInChildren<NavMeshAgent>(true);

    /// <summary>The member's record, from the family spawner; null before it is registered.</summary>
    public FamilyManager.FamilyMemberData? SaveData
        => FamilySpawner.Exists && FamilySpawner.Instance is { } spawner && spawner.FamilyMemberToSaveData.TryGetValue(this, out FamilyManager.FamilyMemberData? data)
            ? data
            : null;

    /// <summary>The record's scheme; it changes with every stage-up.</summary>
    public FamilyMemberScheme? Scheme => SaveData?.Scheme;

    /// <summary>
    /// False as well while the member has no record, so an unregistered member is shown through its
    /// cub parts where it has them.
    /// </summary>
    public bool IsAdult => SaveData?.IsAdult ?? false;

    /// <summary>The current model's animator: the adult's for a grown child and the spouse, else the cub's.</summary>
    public Animator? Animator => IsAdult || CubAnimator == null ? AdultAnimator ?? CubAnimator : CubAnimator;

    /// <summary>
    /// Without an assigned adult model the search starts at the member itself, so a template with a
    /// single model can still give an animator.
    /// </summary>
    public Animator? AdultAnimator => adultAnimator ? adultAnimator : adultAnimator = FindInModel<Animator>(_wolfAdultGO ?? GameObject);

    /// <summary>
    /// Null without a cub model, which makes Animator fall back to the adult's.
    /// </summary>
    public Animator? CubAnimator => cubAnimator ? cubAnimator : cubAnimator = FindInModel<Animator>(_wolfCubGO);

    /// <summary>
    /// A cub with no cub renderer gets the adult's, and an adult with no adult renderer gets the
    /// cub's. Ask again after a stage-up instead of keeping the result.
    /// </summary>
    public MeshRenderer? MeshRenderer => IsAdult || CubRenderer == null ? AdultRenderer ?? CubRenderer : CubRenderer;

    public MeshRenderer? AdultRenderer => adultRenderer ? adultRenderer : adultRenderer = FindInModel<MeshRenderer>(_wolfAdultGO ?? GameObject);

    public MeshRenderer? CubRenderer => cubRenderer ? cubRenderer : cubRenderer = FindInModel<MeshRenderer>(_wolfCubGO);

    public FamilyMemberStateController? StateController => stateController ? stateController : stateController = GetComponent<FamilyMemberStateController>();

    public FamilyMemberDamageDealer? DamageDealer => damageDealer ? damageDealer : damageDealer = GetComponentInChildren<FamilyMemberDamageDealer>(true);

    public FamilyMemberDamageTaker? DamageTaker => damageTaker ? damageTaker : damageTaker = GetComponentInChildren<FamilyMemberDamageTaker>(true);

    public FamilyMemberStunController? StunController => stunController ? stunController : stunController = GetComponentInChildren<FamilyMemberStunController>(true);

    public WaterFinder? WaterFinder => waterFinder ? waterFinder : waterFinder = GetComponentInChildren<WaterFinder>(true);

    public FamilyMemberDemandsController? DemandsController => demandsController ? demandsController : demandsController = GetComponent<FamilyMemberDemandsController>();

    public FamilyMemberExperienceController? ExperienceController => experienceController ? experienceController : experienceController = GetComponent<FamilyMemberExperienceController>();

    public FamilyMemberThirstController? ThirstController => thirstController ? thirstController : thirstController = GetComponent<FamilyMemberThirstController>();

    public Holder? Holder => holder ? holder : holder = GetComponent<Holder>();

    public FamilyMemberAnimator? AnimatorController => animatorController ? animatorController : animatorController = GetComponent<FamilyMemberAnimator>();

    public FamilyMemberGraphic? Graphic => graphic ? graphic : graphic = GetComponent<FamilyMemberGraphic>();

    public VFXTarget? VfxTarget => vfxTarget ? vfxTarget : vfxTarget = GetComponent<VFXTarget>();

    public Transform? SwimJoint => _swimJoint;

    public GameObject? GraphicGO => _graphicGO;

    public GameObject? WolfAdultGO => _wolfAdultGO;

    public GameObject? WolfCubGO => _wolfCubGO;

    public Transform? MouthDrinkPosition => _mouthDrinkPosition;

    /// <summary>
    /// An assigned trigger wins; otherwise the first one found is stored in the same field.
    /// </summary>
    public Collider? Trigger => _trigger ? _trigger : _trigger = FindTrigger();

    /// <summary>No state sets a path or warps the member while it stands on a link or jumps one.</summary>
    public bool IsSetPathAndWarpAllowed
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            // Two separate signs of a crossing are checked, the controller's flag and the agent's
            // own; either one forbids the move, and so does a missing agent.
            bool isJumping = StateController != null && StateController.IsTraversingNavLink;
            return agent != null && !agent.IsOnOffMeshLink && !isJumping;
        }
    }

    public float NavAgentScaledRadius
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            // The larger horizontal scale counts, without its sign: radius 0.5 at scale (-2, 1,
            // 1.5) gives 0.5 × 2 = 1. Without an agent the radius is 0.
            Vector3 scale = Transform.LossyScale;
            return agent == null ? 0f : agent.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        }
    }

    public float NavAgentScaledHeight
    {
        get
        {
            NavMeshAgent? agent = NavMeshAgent;
            return agent == null ? 0f : agent.Height * MathF.Abs(Transform.LossyScale.Y);
        }
    }

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// Reads as full health without a damage taker.
    /// </summary>
    public float HealthPart => DamageTaker?.CurHealthPart ?? 1f;

    public float QueuedFoodTotalHealth => StateController?.GetQueuedFoodTotalHealth() ?? 0f;

    public MeshRenderer? Renderer => MeshRenderer;

    public Vector3 Forward => Transform.Forward;

    /// <summary>
    /// Without a state controller the food is ignored and endCallback is not called.
    /// </summary>
    public void Eat(IFood food, Action<bool, IFood>? endCallback) => StateController?.Eat(food, endCallback);

    public void RestoreHealthByFood(float healthDeltaPart)
    {
        FamilyMemberDamageTaker? taker = DamageTaker;
        // The argument is a share of maximum health: 0.25 of 80 heals 20. Zero or less is ignored,
        // so food cannot take health away.
        if (taker != null && healthDeltaPart > 0f)
        {
            taker.Heal(taker.MaxHealth * healthDeltaPart);
        }
    }

    public IEnumerable<IFood> GetEatQueue() => StateController?.GetEatQueue() ?? Array.Empty<IFood>();

    /// <summary>Shows or hides both models' renderers; a teleporting member stays hidden until placed.</summary>
    public void SetModelsVisible(bool isVisible)
    {
        // The whole graphic object stands in when no adult model is assigned.
        SetRenderersEnabled(_wolfAdultGO ?? _graphicGO, isVisible);
        // One object may serve as both models; it needs only one pass.
        if (_wolfCubGO != null && _wolfCubGO != _wolfAdultGO)
        {
            SetRenderersEnabled(_wolfCubGO, isVisible);
        }
    }

    protected override void Awake()
    {
        VFXTarget? target = VfxTarget;
        if (target != null)
        {
            registeredTarget = target;
            vfxTargetToFamilyMember[target] = this;
        }
    }

    protected override void OnDestroy()
    {
        // The pattern tests the bare reference and calls no overloaded operator, so the entry goes
        // even if the target itself already compares as null.
        if (registeredTarget is not null)
        {
            vfxTargetToFamilyMember.Remove(registeredTarget);
            registeredTarget = null;
        }
    }

    private static void SetRenderersEnabled(GameObject? model, bool isEnabled)
    {
        if (model == null)
        {
            return;
        }

        model.GetComponentsInChildren(true, rendererBuffer);
        for (int i = 0; i < rendererBuffer.Count; i++)
        {
            rendererBuffer[i].Enabled = isEnabled;
        }

        // Drops the references, so the static list keeps no renderer alive after the call.
        rendererBuffer.Clear();
    }

    private static T? FindInModel<T>(GameObject? model) where T : Component
        => model == null ? null : model.GetComponentInChildren<T>(true);

    private Collider? FindTrigger()
    {
        GetComponentsInChildren(true, colliderBuffer);
        Collider? found = null;
        // Ends at the first trigger in search order; the result is null when the member has none.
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
