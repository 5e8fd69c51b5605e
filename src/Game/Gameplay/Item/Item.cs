using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A small world object that an actor reserves, carries in its mouth, drops and gives away. Pooled
/// by the food spawner: between uses it lies inactive in the pool, never destroyed.
/// </summary>
public class Item : Behaviour, IHoldable
{
    private const int WaterRayHits = 5;
    private const float WaterRayRise = 1f;
    private const float WaterRayLength = 4f;

    private readonly RaycastHit[] raycastHits = new RaycastHit[WaterRayHits];
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly Func<Vector3> getPosition;
    private readonly Func<float> getGraphicRange;
    private readonly Func<float> getScaleMaximum;

    /// <summary>How deep a floating item sinks, as parts of its model's height: at noise 0 and at noise 1.</summary>
    public Vector2 swimDepthRange = new(0.1f, 0.3f);

    public Vector3 panelOffsetOnSpawn;
    public Vector3 panelOffsetOnDrop;

    private ItemJoints? joints;
    private ItemState curState;
    private bool isInitialized;
    private Vector3 spawnPosition;
    private Quaternion spawnRotation = Quaternion.Identity;
    private FoodSpawnPoint? spawnPoint;
    private FoodSpawner.UnspawnHandler? unspawnCallback;
    private Transform? pickSlot;
    private Collider? trigger;
    private Holder? holder;
    private GameObject? graphicGO;
    private Vector3 transferStartPosition;
    private Vector3 transferStartScale;
    private Func<Vector3>? getTransferDestination;
    private Action? transferEndCallback;
    private float transferNormalizedTime;
    private bool isSwimming;
    private float swimYOffset;

    static Item()
    {
        StaticStateReset.Register(() =>
        {
            updatePickableStateEvent = null;
            changeHolderEvent = null;
        });
    }

    public Item()
    {
        getPosition = () => Transform.Position;
        getGraphicRange = () => FoodManager.InstanceOrNull?.GraphicRange ?? 70f;
        getScaleMaximum = () => 1f;
    }

    public enum ItemState
    {
        None = 0,
        Unspawned = 1,
        OnStartPosition = 2,
        Picked = 3,
        Dropped = 4,
        Transfering = 5,
    }

    public delegate void ItemEventHandler(Item item);

    /// <summary>Raised when the state changes and whenever the holder is set.</summary>
    public static event ItemEventHandler? updatePickableStateEvent;

    /// <summary>Raised by <see cref="Hold"/> and <see cref="Unhold"/> after the holder changed.</summary>
    public static event ItemEventHandler? changeHolderEvent;

    public ItemState CurState
    {
        get => curState;
        private set
        {
            if (curState == value)
            {
                return;
            }

            curState = value;
            updatePickableStateEvent?.Invoke(this);
        }
    }

    /// <summary>The actor that has reserved the item, or null.</summary>
    public Holder? Holder
    {
        get => holder;
        private set
        {
            holder = value;
            updatePickableStateEvent?.Invoke(this);
        }
    }

    public bool IsHeld => holder != null;

    public bool IsPicked => curState == ItemState.Picked;

    /// <summary>One while nobody has reserved the item.</summary>
    public virtual int HoldSlotsAvailable => holder == null ? 1 : 0;

    /// <summary>The kind, as the food spawner recorded it; <see cref="ItemTypeId.None"/> for an item it never set up.</summary>
    public virtual ItemTypeId Id => Kind?.Id ?? ItemTypeId.None;

    /// <summary>The kind's settings, recorded by the food spawner at set-up.</summary>
    public FoodTemplate? Kind { get; private set; }

    /// <summary>The model the item was made from.</summary>
    public Prefab? Variant { get; private set; }

    /// <summary>The local scale of the template the item was made from.</summary>
    public Vector3 TemplateScale { get; private set; } = Vector3.One;

    /// <summary>Game clock at the last drop.</summary>
    public double DropTime { get; private set; }

    public bool IsSwimming => isSwimming;

    /// <summary>How far the model has sunk below its normal place.</summary>
    public float SwimYOffset => swimYOffset;

    public Vector3 SpawnPosition => spawnPosition;

    public Quaternion SpawnRotation => spawnRotation;

    public FoodSpawnPoint? SpawnPoint => spawnPoint;

    public Vector3 ExternalPanelOffset => curState == ItemState.Dropped ? panelOffsetOnDrop : panelOffsetOnSpawn;

    public ItemJoints Joints => joints ??= new ItemJoints(GameObject);

    public GraphicSwitcher? GraphicSwitcher { get; private set; }

    /// <summary>The visible model: the item's first child.</summary>
    public GameObject? GraphicGO => graphicGO ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The collider the actors' finders meet the item by.</summary>
    public Collider? Trigger => trigger ??= GetComponentInChildren<Collider>(true);

    /// <summary>Every mesh renderer under the model, inactive ones included.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers
    {
        get
        {
            if (meshRenderers.Count == 0 && GraphicGO is { } graphic)
            {
                graphic.GetComponentsInChildren(true, meshRenderers);
            }

            return meshRenderers;
        }
    }

    public float TransferNormalizedTime => transferNormalizedTime;

    public bool IsTransferPending => transferEndCallback != null;

    private static float DropUnspawnTime => FoodManager.InstanceOrNull?.DropUnspawnTime ?? 60f;

    private static float SwimSpeed => FoodManager.InstanceOrNull?.SwimSpeed ?? 0.3f;

    private static float SwimSync => FoodManager.InstanceOrNull?.SwimSync ?? 0.2f;

    private static float TransferHeight => ResourceManager.InstanceOrNull?.TransferHeight ?? 2f;

    private static float TransferEndDistance => ResourceManager.InstanceOrNull?.TransferEndDistance ?? 1f;

    private static float TransferTime => ResourceManager.InstanceOrNull?.TransferTime ?? 0.65f;

    private static float TransferEndScalePerc => ResourceManager.InstanceOrNull?.TransferEndScalePerc ?? 30f;

    private static float TransferScalingStartDistancePerc => ResourceManager.InstanceOrNull?.TransferScalingStartDistancePerc ?? 50f;

    private static int WaterLayerMask => PlayerManager.InstanceOrNull?.WaterLayerMask ?? 0;

    private static int GroundLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    /// <summary>Once per object: the switcher and the joints. Run by <see cref="Spawn"/> too.</summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        float switchTime = FoodManager.InstanceOrNull?.ScaleEffectDuration ?? 0f;
        GameObject switchable = GraphicGO ?? GameObject;
        GraphicSwitcher = new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(getGraphicRange, switchTime, 0f, getPosition, getScaleMaximum, switchable));
        joints ??= new ItemJoints(GameObject);
    }

    /// <summary>Builds the joints of a template object and keeps them as this item's.</summary>
    public ItemJoints GetJoints(GameObject template)
    {
        joints = new ItemJoints(template);
        return joints;
    }

    /// <summary>Records what the item was made from; the food spawner calls it before <see cref="Spawn"/>.</summary>
    public void SetKind(FoodTemplate? kind, Prefab? variant, Vector3 templateScale)
    {
        Kind = kind;
        Variant = variant;
        TemplateScale = templateScale;
    }

    /// <summary>Puts the item in the world at its current pose; the callback runs once, at its unspawn.</summary>
    public virtual void Spawn(FoodSpawnPoint? point, FoodSpawner.UnspawnHandler? callback)
    {
        Initialize();
        unspawnCallback = callback;
        spawnPoint = point;
        if (Trigger is { } collider)
        {
            collider.Enabled = true;
        }

        // A reused object may come back from the pool with a floating model or a stale flight.
        ResetSwim();
        transferEndCallback = null;
        getTransferDestination = null;
        pickSlot = null;

        CurState = ItemState.OnStartPosition;
        spawnPosition = Transform.Position;
        spawnRotation = Transform.Rotation;
        SwitchGraphic(true);
        GameObject.SetActive(true);
        GraphicSwitcher!.SetStateInstantly(false);
        GraphicSwitcher.Update(0f, true, false);
    }

    /// <summary>Takes the item out of the world; a second call does nothing more.</summary>
    public virtual void Unspawn()
    {
        SwitchSwim(false);
        Action? pendingEnd = transferEndCallback;
        if (pendingEnd != null)
        {
            transferEndCallback = null;
            getTransferDestination = null;
            pendingEnd();
        }

        if (Trigger is { } collider)
        {
            collider.Enabled = false;
        }

        pickSlot = null;
        GameObject.SetActive(false);
        CurState = ItemState.Unspawned;
        FoodSpawner.UnspawnHandler? callback = unspawnCallback;
        FoodSpawnPoint? point = spawnPoint;
        unspawnCallback = null;
        spawnPoint = null;
        callback?.Invoke(this, point);
    }

    /// <summary>Takes the item into the mouth joint; only for an item the actor's holder reserved.</summary>
    public virtual void Pick(Transform pickJoint)
    {
        if (curState == ItemState.Dropped)
        {
            SwitchSwim(false);
        }

        SetPickJoint(pickJoint);
        CurState = ItemState.Picked;
    }

    public void SetPickJoint(Transform pickJoint)
    {
        pickSlot = pickJoint;
        PoseInMouth();
    }

    /// <summary>Lays the item down by its Drop joint at the pose, floating when it lies on water.</summary>
    public void Drop(Vector3 dropPosition, Quaternion dropRotation)
    {
        SwitchGraphic(true);
        pickSlot = null;
        Joints.Drop.Use(Transform, dropPosition, dropRotation, TemplateScale);
        SwitchSwim(true);
        DropTime = Time.GameTime;
        CurState = ItemState.Dropped;
    }

    /// <summary>For an item streamed back in that lay dropped when it went out.</summary>
    public void SetupRespawnDropped(double dropTime)
    {
        pickSlot = null;
        DropTime = dropTime;
        CurState = ItemState.Dropped;
        SwitchSwim(true);
    }

    /// <summary>Moves a lying item; its visibility is decided again at once, without the scale effect.</summary>
    public void Move(Vector3 position)
    {
        spawnPosition = position;
        Transform.Position = position;
        if (GraphicSwitcher is { } switcher)
        {
            switcher.SetStateInstantly(false);
            switcher.Update(0f, true, true);
        }
    }

    public void SwitchGraphic(bool enabled)
    {
        IReadOnlyList<MeshRenderer> renderers = MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = enabled;
        }
    }

    /// <summary>Starts floating when the item lies on water (true), or ends floating (false).</summary>
    public void SwitchSwim(bool enabled)
    {
        if (!enabled)
        {
            if (isSwimming)
            {
                ResetSwim();
            }

            return;
        }

        if (isSwimming)
        {
            return;
        }

        int waterMask = WaterLayerMask;
        Vector3 origin = Transform.Position + (VectorMath.Up * WaterRayRise);
        int count = Physics.RaycastNonAlloc(origin, VectorMath.Down, raycastHits, WaterRayLength, waterMask | GroundLayerMask, QueryTriggerInteraction.Collide);
        float nearest = float.PositiveInfinity;
        Collider? nearestCollider = null;
        for (int i = 0; i < count; i++)
        {
            Collider? collider = raycastHits[i].Collider;
            if (collider != null && raycastHits[i].Distance < nearest && !ReferenceEquals(collider, trigger))
            {
                nearest = raycastHits[i].Distance;
                nearestCollider = collider;
            }
        }

        Array.Clear(raycastHits);
        isSwimming = nearestCollider != null && (waterMask & (1 << nearestCollider.GameObject.Layer)) != 0;
    }

    public bool CanBePicked(Holder? itemHolder)
        => (curState == ItemState.OnStartPosition || curState == ItemState.Dropped) && (holder == null || ReferenceEquals(holder, itemHolder));

    /// <summary>Flies the item to a moving receiver on an arc; the callback runs once, when it arrives or is unspawned.</summary>
    public void Transfer(Func<Vector3> getDestination, Action? endCallback)
    {
        // A gift leaves the water: its model must not stay sunk for the next use of the object.
        SwitchSwim(false);
        pickSlot = null;
        CurState = ItemState.Transfering;
        transferStartPosition = Transform.Position;
        transferStartScale = Transform.LocalScale;
        getTransferDestination = getDestination;
        transferEndCallback = endCallback;
        transferNormalizedTime = 0f;
    }

    public virtual void Hold(Holder itemHolder)
    {
        Holder = itemHolder;
        changeHolderEvent?.Invoke(this);
    }

    public virtual void Unhold(Holder itemHolder)
    {
        if (!ReferenceEquals(itemHolder, holder))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Освобождение пищи не тем, кто её занимал ({0})", itemHolder.GameObject));
        }

        Holder = null;
        changeHolderEvent?.Invoke(this);
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (curState == ItemState.Dropped
            && Time.GameTime - DropTime > DropUnspawnTime
            && GraphicSwitcher != null
            && !GraphicSwitcher.CurIsVisible)
        {
            Unspawn();
            return;
        }

        if (curState == ItemState.Transfering)
        {
            StepTransfer(deltaTime);
            if (curState != ItemState.Transfering && !GameObject.ActiveSelf)
            {
                return;
            }
        }

        GraphicSwitcher?.Update(deltaTime);
        if (isSwimming)
        {
            StepSwim();
        }
    }

    protected override void LateUpdate()
    {
        if (pickSlot != null)
        {
            PoseInMouth();
        }
    }

    private void PoseInMouth()
    {
        if (pickSlot != null)
        {
            Joints.Pick.Use(Transform, pickSlot.Position, pickSlot.Rotation, TemplateScale);
        }
    }

    private void StepTransfer(float deltaTime)
    {
        Func<Vector3>? getDestination = getTransferDestination;
        if (getDestination == null)
        {
            return;
        }

        Vector3 destination = getDestination();
        float duration = TransferTime;
        transferNormalizedTime += duration > 0f ? deltaTime / duration : 1f;
        float t = transferNormalizedTime;
        bool isArrived = t >= 1f;

        // Past the end the arc would dive below the receiver for ever; the flight ends at it instead.
        Vector3 position = isArrived
            ? destination
            : Vector3.Lerp(transferStartPosition, destination, Mathf.Clamp01(t)) + (VectorMath.Up * (TransferHeight * 4f * (t - (t * t))));
        Transform.Position = position;

        float s = TransferScalingStartDistancePerc / 100f;
        float e = s >= 1f ? 0f : Mathf.Clamp01((t - s) / (1f - s));
        Vector3 endScale = transferStartScale * (TransferEndScalePerc / 100f);
        Transform.LocalScale = Vector3.Lerp(transferStartScale, endScale, e);

        if (isArrived || Vector3.DistanceSquared(position, destination) < TransferEndDistance * TransferEndDistance)
        {
            Action? end = transferEndCallback;
            transferEndCallback = null;
            getTransferDestination = null;
            end?.Invoke();
        }
    }

    private void StepSwim()
    {
        GameObject? graphic = GraphicGO;
        IReadOnlyList<MeshRenderer> renderers = MeshRenderers;
        if (graphic == null || renderers.Count == 0)
        {
            return;
        }

        Vector3 position = Transform.Position;
        float sync = SwimSync;
        float noise = Mathf.PerlinNoise((position.X * sync) + (float)(Time.GameTime * SwimSpeed % 256.0), position.Z * sync);
        float height = renderers[0].WorldBounds.Size.Y;
        float depth = Mathf.Lerp(swimDepthRange.X, swimDepthRange.Y, Mathf.Clamp01(noise)) * height;
        Transform graphicTransform = graphic.Transform;
        graphicTransform.LocalPosition -= graphicTransform.Parent!.InverseTransformVector(VectorMath.Up * (depth - swimYOffset));
        swimYOffset = depth;
    }

    private void ResetSwim()
    {
        if (GraphicGO is { } graphic)
        {
            graphic.Transform.LocalPosition = Vector3.Zero;
        }

        isSwimming = false;
        swimYOffset = 0f;
    }
}
