/*
 * Gathers the components of the player object behind one set of properties, so that a part needs
 * only its Player to reach another. Awake calls Initialize, which looks up the parts and finds a
 * trigger collider if none is assigned. Initialize can run more than once, and each run replaces
 * the part references. ConnectCamera is a separate step that stores the camera and then raises a
 * static event. Until these steps have run the matching properties can be null, so code that reads
 * them depends on the order.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The player's root component: the wolf's attachment points and a reference to every part, so
/// the parts reach each other through it.
/// </summary>
public class Player : Behaviour, IInitializable, IShadowOwner
{
    /// <summary>
    /// Apart from _playerTrigger, Initialize does not look these fields up. They keep what was
    /// assigned to them, and the read-only properties below pass them on, null included.
    /// </summary>
    public GameObject? _closesCamPos;
    public GameObject? _graphicGO;
    public Transform? _jumpBox;
    public Transform? _attackBox;
    public Transform? _attackSphere;
    public Transform? _autoAttackBox;
    public Transform? _pickSlot;
    public Transform? _spine;
    public Transform? _lowestDropPosition;
    public Transform? _mouthDrinkPosition;
    public Transform? _center;
    public Transform? _swimJoint;
    public Transform? _swimHeadJoint;
    public Collider? _playerTrigger;
    /// <summary>
    /// The properties hand out these same list objects, so a caller that adds or removes an entry
    /// changes it for other readers too.
    /// </summary>
    public List<Transform> _followerPositions = new();
    public List<Transform> _sleepPositions = new();

    /// <summary>
    /// Runs once, before the first Player is created or a static member is used. The registered
    /// action drops the event's subscribers, which would otherwise outlive the objects that
    /// subscribed.
    /// </summary>
    static Player()
    {
        StaticStateReset.Register(() => connectCameraEvent = null);
    }

    /// <summary>Raised when the camera has been connected.</summary>
    public static event Action? connectCameraEvent;

    public GameObject? ClosesCamPos => _closesCamPos;

    public GameObject? GraphicGO => _graphicGO;

    public Transform? JumpBox => _jumpBox;

    public Transform? AttackBox => _attackBox;

    public Transform? AttackSphere => _attackSphere;

    public Transform? AutoAttackBox => _autoAttackBox;

    public Transform? PickSlot => _pickSlot;

    public Transform? Spine => _spine;

    public Transform? LowestDropPosition => _lowestDropPosition;

    public Transform? MouthDrinkPosition => _mouthDrinkPosition;

    public Transform? Center => _center;

    public Transform? SwimJoint => _swimJoint;

    public Transform? SwimHeadJoint => _swimHeadJoint;

    /// <summary>The trigger collider that enters zones such as the boss zone.</summary>
    public Collider? Trigger => _playerTrigger;

    public List<Transform> FollowerPositions => _followerPositions;

    public List<Transform> SleepPositions => _sleepPositions;

    /// <summary>
    /// The part properties have public setters, but the next Initialize overwrites whatever was set
    /// from outside.
    /// </summary>
    public MeshRenderer? MeshRenderer { get; set; }

    public Animator? AnimatorComponent { get; set; }

    public CharacterController? CharacterController { get; set; }

    public PlayerMovement? Movement { get; set; }

    public PlayerGraphic? Graphic { get; set; }

    public PlayerAnimator? AnimationController { get; set; }

    public PlayerDamageDealer? DamageDealer { get; set; }

    public PlayerDamageTaker? DamageTaker { get; set; }

    public Holder? Holder { get; set; }

    public PlayerItemPicker? Picker { get; set; }

    public PlayerItemFinder? ItemFinder { get; set; }

    public PlayerFoodFinder? FoodFinder { get; set; }

    public PlayerFoodSourceFinder? FoodSourceFinder { get; set; }

    public PlayerInputHandler? InputHandler { get; set; }

    public PlayerEater? Eater { get; set; }

    /// <summary>The player's water state.</summary>
    public PlayerWaterFinder? WaterFinder { get; set; }

    public NavMeshObstacle? NavMeshObstacle { get; set; }

    public PlayerDrinker? Drinker { get; set; }

    public PlayerFollowerPositionDistributor? FollowerPositionDistributor { get; set; }

    public PlayerGiftGiver? GiftGiver { get; set; }

    public PlayerDigger? Digger { get; set; }

    /// <summary>
    /// Holds the PlayerCollider part, not the engine's Collider. Where a type is expected, as in
    /// FindTrigger, the name Collider still means the engine type.
    /// </summary>
    public PlayerCollider? Collider { get; set; }

    public PlayerSurfaceTagsAnalyzer? SurfaceTagsAnylizer { get; set; }

    public PlayerObstacleController? ObstacleController { get; set; }

    public PlayerFamilyCreator? FamilyCreator { get; set; }

    public PlayerFlockFeeder? FlockFeeder { get; set; }

    public PlayerSleepController? SleepController { get; set; }

    public FamilySleepPositionsDistributor? FamilySleepPositionsDistributor { get; set; }

    /// <summary>
    /// PlayerSurfaceTagsAnalyzer reads this when it attaches its handlers, so it has to be set by
    /// then for trigger tags to arrive.
    /// </summary>
    public TriggerEvents? TriggerEvents { get; set; }

    public PlayerStunController? StunController { get; set; }

    public PlayerChestController? ChestController { get; set; }

    public PlayerSpellController? SpellController { get; set; }

    public VFXTarget? VfxTarget { get; set; }

    public PlayerSecondBreath? SecondBreath { get; set; }

    public PlayerAudioSources? AudioSources { get; set; }

    /// <summary>
    /// Implemented explicitly, so it is reached only through IShadowOwner and does not clash with
    /// the part properties.
    /// </summary>
    MeshRenderer? IShadowOwner.Renderer => MeshRenderer;

    /// <summary>
    /// Prefers the direction the movement part reports, and falls back to the root transform while
    /// there is no such part.
    /// </summary>
    System.Numerics.Vector3 IShadowOwner.Forward => Movement != null ? Movement.Forward : Transform.Forward;

    /// <summary>Set by <see cref="ConnectCamera"/>.</summary>
    public PlayerCamera? PersonCamera { get; private set; }

    /// <summary>The navigation obstacle's radius at the root's world scale.</summary>
    public float NavObstacleScaledRadius
    {
        // Uses the largest of the three scale axes, so uneven scaling does not make the radius too
        // small: radius 0.5 at scale (1, 1, 2) gives 1. Without an obstacle the result is 0.
        get
        {
            if (NavMeshObstacle == null)
            {
                return 0f;
            }

            System.Numerics.Vector3 scale = Transform.LossyScale;
            return NavMeshObstacle.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    /// <summary>
    /// Only fetches references and calls nothing on the parts, so it does not matter whether they
    /// are initialized yet. A part that is not found leaves its property null, which is why readers
    /// check before use.
    /// </summary>
    public void Initialize()
    {
        // The renderer, the animator, the trigger events and the audio sources are searched for in
        // the children as well; the other parts must sit on the same object as this component.
        MeshRenderer = GetComponentInChildren<MeshRenderer>(true);
        AnimatorComponent = GetComponentInChildren<Animator>(true);
        CharacterController = GetComponent<CharacterController>();
        Movement = GetComponent<PlayerMovement>();
        Graphic = GetComponent<PlayerGraphic>();
        AnimationController = GetComponent<PlayerAnimator>();
        DamageDealer = GetComponent<PlayerDamageDealer>();
        DamageTaker = GetComponent<PlayerDamageTaker>();
        Holder = GetComponent<Holder>();
        Picker = GetComponent<PlayerItemPicker>();
        ItemFinder = GetComponent<PlayerItemFinder>();
        FoodFinder = GetComponent<PlayerFoodFinder>();
        FoodSourceFinder = GetComponent<PlayerFoodSourceFinder>();
        InputHandler = GetComponent<PlayerInputHandler>();
        Eater = GetComponent<PlayerEater>();
        WaterFinder = GetComponent<PlayerWaterFinder>();
        NavMeshObstacle = GetComponent<NavMeshObstacle>();
        Drinker = GetComponent<PlayerDrinker>();
        FollowerPositionDistributor = GetComponent<PlayerFollowerPositionDistributor>();
        GiftGiver = GetComponent<PlayerGiftGiver>();
        Digger = GetComponent<PlayerDigger>();
        Collider = GetComponent<PlayerCollider>();
        SurfaceTagsAnylizer = GetComponent<PlayerSurfaceTagsAnalyzer>();
        ObstacleController = GetComponent<PlayerObstacleController>();
        FamilyCreator = GetComponent<PlayerFamilyCreator>();
        FlockFeeder = GetComponent<PlayerFlockFeeder>();
        SleepController = GetComponent<PlayerSleepController>();
        FamilySleepPositionsDistributor = GetComponent<FamilySleepPositionsDistributor>();
        TriggerEvents = GetComponentInChildren<TriggerEvents>(true);
        StunController = GetComponent<PlayerStunController>();
        ChestController = GetComponent<PlayerChestController>();
        SpellController = GetComponent<PlayerSpellController>();
        VfxTarget = GetComponent<VFXTarget>();
        SecondBreath = GetComponent<PlayerSecondBreath>();
        AudioSources = GetComponentInChildren<PlayerAudioSources>(true);
        // An assigned trigger takes precedence, and one found by an earlier run is kept, so the
        // search is not repeated.
        if (_playerTrigger == null)
        {
            _playerTrigger = FindTrigger();
        }
    }

    /// <summary>
    /// May be called again with another camera: the new one replaces the old and the event is
    /// raised once more.
    /// </summary>
    public void ConnectCamera(PlayerCamera playerCamera)
    {
        // Stored before the event is raised, so that handlers already find the new camera in
        // PersonCamera. The event passes no arguments, so they have to get the player some other
        // way.
        PersonCamera = playerCamera;
        connectCameraEvent?.Invoke();
    }

    // Parts built without the spawner (test rigs) still find their siblings.
    protected override void Awake() => Initialize();

    /// <summary>
    /// Takes the first collider marked as a trigger in the order the search returns them, so with
    /// several triggers the order decides. To pick a particular one, assign _playerTrigger before
    /// Initialize runs.
    /// </summary>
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

        // Leaves Trigger null, and the next Initialize searches again.
        return null;
    }
}
