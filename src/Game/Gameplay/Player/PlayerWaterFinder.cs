using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wolf's water sense: the waters near it (for drinking), the water it stands in, how deep,
/// whether it swims or walks on the water, and the swimming effect. Raises the events with which
/// the movement, the drinker, the sound and the buttons react to water.
/// </summary>
public class PlayerWaterFinder : Behaviour, IInitializable, ISwimmer
{
    private const float SearchRayHeight = 20f;
    private const float SearchRayLength = 40f;
    private const float SwimTolerance = 0.01f;
    private const string WaterWalkTag = "Water";

    private readonly List<Water> nearWater = new();
    private readonly Timer checkWaterTimer = new(0f, Timer.StartState.Expired);
    private Player? player;
    private TriggerEvents? triggerEvents;
    private VFXEffect? swimVfx;

    static PlayerWaterFinder()
    {
        StaticStateReset.Register(() =>
        {
            updateNearWaterEvent = null;
            SwimStateChanged = null;
            InWaterStateChanged = null;
            EnteredWater = null;
            FellIntoWater = null;
        });
    }

    /// <summary>After every entry or exit of a water trigger.</summary>
    public static event Action? updateNearWaterEvent;

    /// <summary><see cref="IsSwimming"/> changed.</summary>
    public static event Action? SwimStateChanged;

    /// <summary><see cref="IsInWater"/> changed during the water search.</summary>
    public static event EventHandler? InWaterStateChanged;

    /// <summary>The wolf was found in water after having been out of it.</summary>
    public static event EventHandler? EnteredWater;

    /// <summary>After <see cref="EnteredWater"/>, when the water under the wolf is at least swimming-deep.</summary>
    public static event EventHandler? FellIntoWater;

    /// <summary>Waters whose trigger the wolf's trigger overlaps, each once.</summary>
    public IReadOnlyList<Water> NearWater => nearWater;

    public (Water? Water, Collider? Collider) SwimmingWater { get; private set; }

    public bool IsInWater => SwimmingWater.Water != null || SwimmingWater.Collider != null;

    /// <summary>Surface height minus the wolf's height; 0 out of water.</summary>
    public float Depth { get; private set; }

    /// <summary>The water's surface height; the wolf's own height out of water.</summary>
    public float WaterSurfaceY { get; private set; }

    public virtual bool IsSwimming { get; private set; }

    public bool IsWalkingOnWater { get; private set; }

    /// <summary>The swim joint's height, scaled: how deep the wolf's pivot sits while swimming.</summary>
    public float SwimDepth => WaterFinder.SwimDepthOf(player != null ? player.SwimJoint : null);

    public float NormalizedDepth => WaterFinder.NormalizedDepthOf(Depth, SwimDepth);

    public float DepthPerc => NormalizedDepth * 100f;

    /// <summary>Some water nearby is not a swamp.</summary>
    public bool HasDrinkWater
    {
        get
        {
            for (int i = 0; i < nearWater.Count; i++)
            {
                if (nearWater[i] && !nearWater[i].IsSwamp)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public Vector3 Position => Transform.Position;

    public void Initialize()
    {
        player = GetComponent<Player>();
        UpdateSwimmingData();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    private void AddHandlers()
    {
        triggerEvents = player != null ? player.TriggerEvents : null;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered += OnTriggerEntered;
            triggerEvents.TriggerExited += OnTriggerExited;
        }

        PlayerCollider.CollisionCollidersChanged += OnCollisionCollidersChanged;
    }

    private void RemoveHandlers()
    {
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered -= OnTriggerEntered;
            triggerEvents.TriggerExited -= OnTriggerExited;
            triggerEvents = null;
        }

        PlayerCollider.CollisionCollidersChanged -= OnCollisionCollidersChanged;
    }

    /// <summary>Refreshes the depth and the swimming state from the water found last.</summary>
    public void UpdateSwimmingData()
    {
        bool wasSwimming = IsSwimming;
        float height = Transform.Position.Y;
        Water? water = SwimmingWater.Water;
        if (IsInWater)
        {
            WaterSurfaceY = water != null ? water.SurfaceY : SwimmingWater.Collider!.Transform.Position.Y;
            Depth = WaterSurfaceY - height;
            IsSwimming = Depth >= SwimDepth - SwimTolerance;
        }
        else
        {
            WaterSurfaceY = height;
            Depth = 0f;
            IsSwimming = false;
        }

        if (IsSwimming != wasSwimming)
        {
            SwimStateChanged?.Invoke();
        }
    }

    protected override void Update()
    {
        checkWaterTimer.Tick(Time.DeltaTime);
        if (checkWaterTimer.Expired)
        {
            checkWaterTimer.Restart();
            SeekSwimmingWater();
        }

        UpdateSwimmingData();
    }


    private static int WaterMask => PlayerManager.InstanceOrNull?.WaterLayerMask ?? 0;

    private static bool IsOnWaterLayer(Collider collider) => ((WaterMask >> collider.GameObject.Layer) & 1) != 0;

    private void SeekSwimmingWater()
    {
        bool wasInWater = IsInWater;
        Vector3 position = Transform.Position;
        if (Physics.Raycast(position + (VectorMath.Up * SearchRayHeight), VectorMath.Down, out RaycastHit hit, SearchRayLength, WaterMask, QueryTriggerInteraction.Collide)
            && hit.Collider is { } collider && hit.Point.Y > position.Y)
        {
            // A collider the map does not know leaves the water as it was.
            if (Water.ColliderToWater.TryGetValue(collider, out Water? water))
            {
                SwimmingWater = (water, collider);
            }
        }
        else
        {
            SwimmingWater = (null, null);
        }

        if (IsInWater != wasInWater)
        {
            InWaterStateChanged?.Invoke(this, EventArgs.Empty);
            UpdateSwimVfx();
        }

        UpdateSwimmingData();
        if (!wasInWater && IsInWater)
        {
            EnteredWater?.Invoke(this, EventArgs.Empty);
            if (!IsGroundClose())
            {
                FellIntoWater?.Invoke(this, EventArgs.Empty);
            }
        }
    }

    private bool IsGroundClose()
    {
        float swimDepth = SwimDepth;
        if (Depth >= swimDepth)
        {
            return false;
        }

        int ground = PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;
        return Physics.Raycast(Transform.Position, VectorMath.Down, swimDepth - Depth, ground, QueryTriggerInteraction.Ignore);
    }

    private void OnTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        if (!IsOnWaterLayer(other))
        {
            return;
        }

        Water? water = other.GetComponent<Water>();
        if (water != null && !nearWater.Contains(water))
        {
            nearWater.Add(water);
        }

        updateNearWaterEvent?.Invoke();
    }

    private void OnTriggerExited(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        if (!IsOnWaterLayer(other))
        {
            return;
        }

        Water? water = other.GetComponent<Water>();
        if (water != null)
        {
            nearWater.Remove(water);
        }

        updateNearWaterEvent?.Invoke();
    }

    private void OnCollisionCollidersChanged(object? sender, EventArgs args)
    {
        PlayerMovement? movement = player != null ? player.Movement : null;
        bool isWalking = false;
        IReadOnlyList<PlayerCollider.Collision>? contacts = player?.Collider?.Collisions;
        for (int i = 0; movement != null && movement.IsWaterWalkingActive && contacts != null && i < contacts.Count; i++)
        {
            isWalking |= string.Equals(contacts[i].collider.GameObject.Tag, WaterWalkTag, StringComparison.Ordinal);
        }

        IsWalkingOnWater = isWalking;
        UpdateSwimVfx();
    }

    private void UpdateSwimVfx()
    {
        bool isWanted = IsInWater || IsWalkingOnWater;
        bool isRunning = swimVfx != null && swimVfx && swimVfx.IsPlaying && !swimVfx.IsStopping;
        if (isWanted == isRunning)
        {
            return;
        }

        if (isWanted)
        {
            if (VFXTarget.GoToVfxTarget.TryGetValue(GameObject, out VFXTarget? target) && target)
            {
                swimVfx = target.Apply(VFXManager.InstanceOrNull?.swimEffect);
            }
        }
        else
        {
            swimVfx?.Stop();
            swimVfx = null;
        }
    }
}
