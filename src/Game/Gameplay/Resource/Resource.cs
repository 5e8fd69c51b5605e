using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A scroll, key or gem in the world: it lies and bobs, is thrown as a drop, and flies into the
/// wolf when picked. The resource spawner pools it and hands it a record for every stay in range.
/// </summary>
public class Resource : Behaviour
{
    /// <summary>Height of one bob above the resting place.</summary>
    public const float HoverHeight = 0.25f;

    public ResourceType resourceType = ResourceType.Gem;

    /// <summary>Water a drop passes through when drops do not land on water.</summary>
    public int waterLayers = Content.WorldLayers.WaterMask;

    /// <summary>What a landed drop comes to rest on.</summary>
    public int groundLayers = Content.WorldLayers.GroundMask;

    /// <summary>Played on the wolf when it picks the resource; may be empty.</summary>
    public Prefab? pickEffect;

    private readonly RotatingBehaviour rotating = new();
    private readonly Dropping dropping = new();
    private readonly PickingBehaviour picking = new();
    private GameObject? graphic;
    private BoxCollider? box;
    private ColliderEvents? colliderEvents;
    private Hovering? hovering;
    private ScaleSwitcher? switcher;
    private ResourceSpawner.UnspawnHandler? unspawnCallback;
    private Action<Resource>? pickEndCallback;
    private Dropping.DropHandler? onDropEnd;
    private PickingBehaviour.PickHandler? onPickEnd;
    private Func<Vector3>? playerCenter;
    private State curState = State.Idle;
    private bool isInitialized;

    /// <summary>Raised on every change of <see cref="CurState"/>.</summary>
    public event Action? StateChanged;

    /// <summary>Raised at the end of every spawn.</summary>
    public event EventHandler? Spawned;

    public enum State : byte
    {
        Unspawned = 0,
        Dropping = 1,
        Picking = 2,
        Idle = 3,
    }

    public ResourceType Type => resourceType;

    public State CurState => curState;

    public State PrevState { get; private set; } = State.Idle;

    public ResourceOrigin Origin { get; private set; }

    /// <summary>The spawner's record while spawned, else null.</summary>
    public ResourceSpawner.ResourceSpawnData? SpawnObjectData { get; private set; }

    public ResourceSpawnPoint? SpawnPoint { get; private set; }

    /// <summary>This spawn comes from a drop.</summary>
    public bool WasDropped { get; private set; }

    public GraphicSwitcher? GraphicSwitcher => switcher;

    /// <summary>The visible model, shown, hidden and scaled by the switcher.</summary>
    public GameObject? Graphic => graphic;

    public BoxCollider? Collider => box;

    private static ResourceManager? Wallet => ResourceManager.InstanceOrNull;

    /// <summary>Puts the resource into the world for a record (<paramref name="spawnPoint"/> is the record's point, if any).</summary>
    public virtual void Spawn(ResourceSpawner.ResourceSpawnData record, ResourceSpawnPoint? spawnPoint, ResourceSpawner.UnspawnHandler callback, ResourceOrigin origin)
    {
        Initialize();
        Origin = origin;
        SpawnObjectData = record;
        SpawnPoint = spawnPoint;
        unspawnCallback = callback;
        WasDropped = record.wasDropped;
        SetState(State.Idle);
        graphic!.SetActive(true);
        if (hovering != null)
        {
            hovering.Enabled = false;
            hovering.Restart();
        }

        rotating.Setup(graphic.Transform, new Vector3(0f, Wallet?.RotationSpeed ?? 90f, 0f), Vector3.Zero, 0d);

        // Hidden first, then judged at once, so a resource inside the range scales in from nothing.
        switcher!.SetStateInstantly(false);
        switcher.Update(0f, true);
        Spawned?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Ends the spawn and hands the object back. A resource caught moving loses its record.</summary>
    public void Unspawn()
    {
        ResourceSpawner.ResourceSpawnData? record = SpawnObjectData;
        if (curState != State.Idle && record != null)
        {
            record.needDestroy = true;
        }

        SetState(State.Unspawned);
        if (graphic != null)
        {
            graphic.SetActive(false);
        }

        hovering?.SetToStartPosition();

        // Ending the drop as failed comes back here once; by then the callback below is gone.
        dropping.Complete(false);
        picking.Complete(false);

        ResourceSpawner.UnspawnHandler? callback = unspawnCallback;
        ResourceSpawnPoint? point = SpawnPoint;
        SpawnObjectData = null;
        SpawnPoint = null;
        unspawnCallback = null;
        pickEndCallback = null;
        WasDropped = false;
        callback?.Invoke(this, point);
    }

    /// <summary>Throws a just-spawned resource: it is shown at once and starts its drop.</summary>
    public void DropOnSpawn(Vector3 dropForce)
    {
        WasDropped = true;
        switcher?.SetStateInstantly(true);
        Drop(dropForce);
    }

    public void Drop(Vector3 velocity)
    {
        Initialize();
        SetState(State.Dropping);
        dropping.Start(velocity, onDropEnd!);
    }

    /// <summary>
    /// Brings a drop still in flight down where it stands, on the ground below when there is any,
    /// as if it had landed now. The spawner calls it before it takes a flying drop out of range,
    /// so that the drop is kept instead of lost.
    /// </summary>
    public void Settle()
    {
        if (curState != State.Dropping)
        {
            return;
        }

        dropping.Complete(true);
        if (graphic != null)
        {
            graphic.Transform.LocalScale = Vector3.One;
        }

        Transform.LocalScale = Vector3.One;
    }

    public bool CanBePicked() => curState == State.Idle;

    public bool AtPickDistance()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return false;
        }

        ResourceManager? wallet = Wallet;
        float reach = (wallet?.PickStartDistance ?? 5f) + (wallet?.resourcePickExtraDistance.CurValue ?? 0f);
        return Vector3.DistanceSquared(player.Transform.Position, Transform.Position) < reach * reach;
    }

    /// <summary>Starts the flight into the wolf; only an idle resource can be picked.</summary>
    public void Pick(Action<Resource> successfulPickCallback)
    {
        if (curState != State.Idle)
        {
            return;
        }

        Initialize();
        pickEndCallback = successfulPickCallback;
        SetState(State.Picking);
        picking.Start(playerCenter!, onPickEnd!);
    }

    /// <summary>The resting place, without the bobbing.</summary>
    public Vector3 GetPosition() => Transform.Position;

    public float GetMaximumScale() => 1f;

    /// <summary>Builds the behaviour objects; runs once, at the first wake or use.</summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        graphic = Transform.ChildCount > 0 ? FindGraphic() : null;
        graphic ??= new GameObject("Graphic", Transform);
        hovering = GetComponentInChildren<Hovering>(true);
        if (hovering != null)
        {
            hovering.Enabled = false;
        }

        box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.Enabled = false;
        colliderEvents = GetComponent<ColliderEvents>() ?? GameObject.AddComponent<ColliderEvents>();
        onDropEnd = OnDropEnd;
        onPickEnd = OnPickEnd;
        playerCenter = PlayerCenter;
        ResourceManager? wallet = Wallet;
        switcher = new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(
            GraphicRange,
            wallet?.ScaleEffectDuration ?? 0f,
            0f,
            GetPosition,
            GetMaximumScale,
            graphic));
        var dropArgs = new Dropping.SetupArgs(colliderEvents, box, GameObject, Vector3.One)
        {
            scaling = true,
            scalingDuration = wallet?.DropScalingDuration ?? 0.6f,
            gravity = wallet?.DropGravity ?? -9.8f,
            excludeLayers = wallet == null || wallet.CollideWithWater ? default : new LayerMask(waterLayers),
        };
        dropping.Setup(dropArgs);
        picking.Setup(new PickingBehaviour.SetupArgs
        {
            sceneObject = GameObject,
            acceleration = wallet?.PickAcceleration ?? 0f,
            completeDistance = wallet?.PickCompleteDistance ?? 1f,
            scaling = true,
            endScale = wallet?.PickEndScale ?? 1f,
            startMoveSpeed = wallet?.PickStartSpeed ?? 5f,
        });
    }

    protected override void Awake() => Initialize();

    protected override void Update()
    {
        if (curState == State.Unspawned || switcher == null)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        switcher.Update(deltaTime);
        if (HasExpired() && !switcher.CurIsVisible)
        {
            Unspawn();
            return;
        }

        if (!switcher.CurIsVisible)
        {
            return;
        }

        bool isGraphicActive = graphic != null && graphic.ActiveSelf;
        switch (curState)
        {
            case State.Dropping:
                dropping.Update(deltaTime);
                break;
            case State.Picking:
                if (PlayerSpawner.Player?.DamageTaker?.CurLifeState == DamageTaker.LifeState.Alive)
                {
                    picking.Update(deltaTime);
                }
                else
                {
                    picking.Complete(false);
                }

                break;
            case State.Idle:
                if (hovering != null && isGraphicActive && (Wallet?.Hovering ?? true))
                {
                    hovering.Update(deltaTime);
                }

                break;
        }

        if (curState != State.Unspawned && isGraphicActive && (Wallet?.Rotation ?? true))
        {
            rotating.Update(deltaTime);
        }
    }

    /// <summary>A landed drop, no boss reward, whose lifetime since landing is over.</summary>
    private bool HasExpired()
    {
        ResourceSpawner.ResourceSpawnData? record = SpawnObjectData;
        return WasDropped
            && record != null
            && !record.isRewardForBoss
            && curState == State.Idle
            && record.dropEndTime != ResourceSpawner.ResourceSpawnData.NotInitializedDropTime
            && Time.GameTime - record.dropEndTime > (Wallet?.DroppedResourceLifetime ?? 120f);
    }

    /// <summary>Puts a drop that ended above the ground (settled in mid-air) on the ground beneath.</summary>
    private void RestOnGround()
    {
        bool onWater = Wallet?.CollideWithWater ?? true;
        int mask = groundLayers | (onWater ? waterLayers : 0);
        Vector3 position = Transform.Position;
        if (Physics.Raycast(position + (Vector3.UnitY * 0.5f), -Vector3.UnitY, out RaycastHit hit, 300f, mask, QueryTriggerInteraction.Ignore)
            && hit.Point.Y < position.Y)
        {
            Transform.Position = hit.Point;
        }
    }

    private GameObject FindGraphic()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            if (child.GameObject.Name == "Graphic")
            {
                return child.GameObject;
            }
        }

        return Transform.GetChild(0).GameObject;
    }

    private float GraphicRange() => Wallet?.GraphicRange ?? 50f;

    private Vector3 PlayerCenter()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return Transform.Position;
        }

        return player.Center != null ? player.Center.Position : player.Transform.Position;
    }

    private void OnDropEnd(bool success)
    {
        if (curState != State.Dropping)
        {
            return;
        }

        if (!success)
        {
            Unspawn();
            return;
        }

        SetState(State.Idle);
        RestOnGround();
        hovering?.Restart();
        if (SpawnObjectData != null)
        {
            SpawnObjectData.dropEndTime = Math.Max(Time.GameTime, ResourceSpawner.ResourceSpawnData.MinimumDropTime);
        }
    }

    private void OnPickEnd(bool success)
    {
        if (success)
        {
            Player? player = PlayerSpawner.Player;
            if (pickEffect != null && player?.VfxTarget != null)
            {
                player.VfxTarget.Apply(pickEffect);
            }

            pickEndCallback?.Invoke(this);
        }

        pickEndCallback = null;
        Unspawn();
    }

    private void SetState(State state)
    {
        if (state == curState)
        {
            return;
        }

        PrevState = curState;
        curState = state;
        StateChanged?.Invoke();
    }
}
