using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's digging: it keeps the heaps within reach, turns to the nearest one that is not dug
/// out, digs it down over the dig time times the heap's complexity, and completes the heap when
/// the dig ends, finished or not. A heap stopped halfway keeps its progress for the next dig.
/// </summary>
public class PlayerDigger : Behaviour, IInitializable
{
    /// <summary>Plays while the wolf digs.</summary>
    public VFXEffect? diggingVFXEffect;

    // A list rather than a set: the first of two equally near heaps must be the same every time.
    private readonly List<Heap> nearHeaps = new();
    private readonly HeapSpawner.SpawnHandler onHeapUnspawned;
    private Player? player;
    private Heap? diggingHeap;
    private Action? digEndCallback;
    private bool digStarted;
    private bool prevCanDig;
    private bool adAttempWasMade;

    static PlayerDigger()
    {
        StaticStateReset.Register(() =>
        {
            Dug = null;
            Digging = null;
            DigProgressUpdated = null;
            DigAbilityUpdated = null;
        });
    }

    public PlayerDigger() => onHeapUnspawned = OnHeapUnspawned;

    /// <summary>Raised when a dig ends, completed or cancelled, with the heap and whether it was dug out.</summary>
    public static event EventHandler<DugArgs>? Dug;

    /// <summary>Raised once per dig, when the wolf has turned to the heap and starts digging.</summary>
    public static event Action? Digging;

    /// <summary>Raised in every frame in which the dig advances.</summary>
    public static event Action? DigProgressUpdated;

    /// <summary>Raised when <see cref="CanDig"/> may have changed: its value changed, a near heap left, a dig started or ended.</summary>
    public static event Action? DigAbilityUpdated;

    /// <summary>Not digging, on the ground, and a heap within reach is not dug out.</summary>
    public virtual bool CanDig => diggingHeap == null && IsGrounded && HasUndugNearHeap;

    public virtual bool IsDigging => diggingHeap != null;

    /// <summary>The wolf has turned to the heap and the dig itself runs.</summary>
    public bool IsDigStarted => digStarted;

    /// <summary>How far the heap being dug is dug, 0 with no heap; setting it moves the heap's progress.</summary>
    public float DigNormalizedProgress
    {
        get => diggingHeap?.DigProgressPart ?? 0f;
        set => diggingHeap?.SetExcavateProgress(value);
    }

    /// <summary>The same as <see cref="DigNormalizedProgress"/>, under the name the dig command and the panels read.</summary>
    public virtual float NormalizedDigProgress => DigNormalizedProgress;

    public virtual Heap? CurrentHeap => diggingHeap;

    public IReadOnlyList<Heap> NearHeaps => nearHeaps;

    private static float InteractionRange => HeapManager.InstanceOrNull?.InteractionRange ?? 5f;

    /// <summary>0 for an instant dig: the heap comes out on the first frame facing it.</summary>
    private static float TimeToDigOut
    {
        get
        {
            PlayerManager? manager = PlayerManager.InstanceOrNull;
            return manager == null ? 6f : manager.InstantDig ? 0f : manager.digTime.CurValue;
        }
    }

    private static bool IsDigAdAllowed => AdManager.InstanceOrNull?.digAd ?? false;

    private bool HasUndugNearHeap
    {
        get
        {
            for (int i = 0; i < nearHeaps.Count; i++)
            {
                if (!nearHeaps[i].IsDugOut)
                {
                    return true;
                }
            }

            return false;
        }
    }

    // A rig without movement stands on the ground.
    private bool IsGrounded => Owner?.Movement is not { } movement || movement.IsGrounded;

    private Player? Owner => player ? player : player = GetComponent<Player>();

    public void Initialize()
    {
        player = GetComponent<Player>();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>The heap within reach nearest the wolf that is not dug out; the earlier one of equals.</summary>
    public Heap? FindNearestHeap()
    {
        Vector3 position = Transform.Position;
        Heap? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < nearHeaps.Count; i++)
        {
            Heap heap = nearHeaps[i];
            float distance = Vector3.DistanceSquared(position, heap.StartPosition);
            if (!heap.IsDugOut && distance < best)
            {
                best = distance;
                nearest = heap;
            }
        }

        return nearest;
    }

    /// <summary>Starts digging the nearest heap; calls back at once when the wolf cannot dig.</summary>
    public virtual void Dig(Action endCallback)
    {
        if (!CanDig)
        {
            endCallback();
            return;
        }

        digEndCallback = endCallback;
        diggingHeap = FindNearestHeap();

        // A heap already past half was paid for by its first dig.
        adAttempWasMade = diggingHeap!.DigProgressPart > 0.5f;
        digStarted = false;
        DigAbilityUpdated?.Invoke();
    }

    /// <summary>Ends the running dig where it is; the heap keeps its progress.</summary>
    public virtual void CancelDig() => CompleteDig();

    protected void RaiseDug(bool isDugOut) => RaiseDug(null, isDugOut);

    protected void RaiseDug(Heap? heap, bool isDugOut) => Dug?.Invoke(this, new DugArgs(heap, isDugOut));

    protected override void Start() => Initialize();

    protected override void Update()
    {
        UpdateNearHeaps();
        bool canDig = CanDig;
        if (canDig != prevCanDig)
        {
            prevCanDig = canDig;
            DigAbilityUpdated?.Invoke();
        }

        Heap? heap = diggingHeap;
        if (heap == null)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        PlayerMovement? movement = Owner?.Movement;
        if (movement != null && movement.RotateToward(heap.StartPosition, deltaTime))
        {
            return;
        }

        if (!digStarted)
        {
            digStarted = true;
            Digging?.Invoke();
            diggingVFXEffect?.Play();
        }

        float before = heap.DigProgressPart;
        float timeToDigOut = TimeToDigOut;
        float complexity = heap.Template?.complexity ?? 1f;
        heap.SetExcavateProgress(timeToDigOut > 0f ? before + (deltaTime / (timeToDigOut * complexity)) : 1f);
        if (!adAttempWasMade && heap.DigProgressPart > 0.5f && IsDigAdAllowed)
        {
            adAttempWasMade = true;
            AdManager.InstanceOrNull?.ShowSkippableAd();
        }

        DigProgressUpdated?.Invoke();
        if (heap.IsDugOut && !heap.DigProgressPart.NearlyEqual(before))
        {
            CompleteDig();
        }
    }

    private void UpdateNearHeaps()
    {
        HeapSpawner? spawner = HeapSpawner.Exists ? HeapSpawner.Instance : null;
        if (spawner == null)
        {
            nearHeaps.Clear();
            return;
        }

        Vector3 position = Transform.Position;
        float rangeSqr = InteractionRange * InteractionRange;
        for (int i = nearHeaps.Count - 1; i >= 0; i--)
        {
            Heap heap = nearHeaps[i];
            if (!heap.IsSpawned || Vector3.DistanceSquared(position, heap.StartPosition) >= rangeSqr)
            {
                nearHeaps.RemoveAt(i);
            }
        }

        foreach (Heap heap in spawner.SpawnedObjects)
        {
            if (Vector3.DistanceSquared(position, heap.StartPosition) < rangeSqr && !nearHeaps.Contains(heap))
            {
                nearHeaps.Add(heap);
            }
        }
    }

    /// <summary>Ends the dig: the heap pays if it is dug out, the listeners and the caller hear it once.</summary>
    private void CompleteDig()
    {
        Heap? heap = diggingHeap;
        if (heap == null)
        {
            return;
        }

        diggingVFXEffect?.Stop();
        heap.CompleteExcavate();
        bool isDugOut = heap.IsDugOut;
        Action? callback = digEndCallback;
        diggingHeap = null;
        digEndCallback = null;
        digStarted = false;
        RaiseDug(heap, isDugOut);
        callback?.Invoke();
        DigAbilityUpdated?.Invoke();
    }

    // A heap that leaves the world also ends a dig of it: digging on would dig a heap that is gone.
    private void OnHeapUnspawned(Heap heap)
    {
        if (ReferenceEquals(heap, diggingHeap))
        {
            CompleteDig();
        }

        nearHeaps.Remove(heap);
        DigAbilityUpdated?.Invoke();
    }

    public sealed class DugArgs : EventArgs
    {
        /// <summary>The heap dug; none only from test doubles.</summary>
        public readonly Heap? heap;
        public readonly bool isDugOut;

        public DugArgs(bool isDugOut)
            : this(null, isDugOut)
        {
        }

        public DugArgs(Heap? heap, bool isDugOut)
        {
            this.heap = heap;
            this.isDugOut = isDugOut;
        }
    }

    private void AddHandlers()
    {
        HeapSpawner.heapUnspawned += onHeapUnspawned;
    }

    private void RemoveHandlers()
    {
        HeapSpawner.heapUnspawned -= onHeapUnspawned;
    }
}
