using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's digging: the nearest heap in reach that is not dug out is dug down over the wolf's
/// dig time times the heap's complexity, and completed when the dig ends, finished or not.
/// </summary>
public class PlayerDigger : Behaviour
{
    private Heap? heap;
    private Action? callback;
    private HeapSpawner.SpawnHandler? onHeapUnspawned;

    static PlayerDigger()
    {
        StaticStateReset.Register(() => Dug = null);
    }

    /// <summary>Raised when a dig ends, with whether the heap was dug out completely.</summary>
    public static event EventHandler<DugArgs>? Dug;

    /// <summary>A heap is within reach to dig.</summary>
    public virtual bool CanDig => FindNearestHeap() != null;

    public virtual float NormalizedDigProgress => heap?.DigProgressPart ?? 0f;

    public Heap? CurrentHeap => heap;

    public virtual bool IsDigging => heap != null;

    /// <summary>The nearest spawned heap within the interaction range that is not dug out.</summary>
    public Heap? FindNearestHeap()
    {
        HeapSpawner? spawner = HeapSpawner.Exists ? HeapSpawner.Instance : null;
        if (spawner == null)
        {
            return null;
        }

        float range = HeapManager.InstanceOrNull?.InteractionRange ?? 5f;
        float best = range * range;
        Heap? nearest = null;
        Vector3 position = Transform.Position;
        foreach (Heap candidate in spawner.SpawnedObjects)
        {
            float distance = Vector3.DistanceSquared(position, candidate.StartPosition);
            if (!candidate.IsDugOut && distance <= best)
            {
                best = distance;
                nearest = candidate;
            }
        }

        return nearest;
    }

    /// <summary>Digs the nearest heap; calls back at once when it cannot dig.</summary>
    public virtual void Dig(Action callback)
    {
        heap = FindNearestHeap();
        if (heap == null)
        {
            callback();
            return;
        }

        this.callback = callback;
    }

    public virtual void CancelDig()
    {
        if (heap != null)
        {
            End(false);
        }
    }

    protected void RaiseDug(bool isDugOut) => Dug?.Invoke(this, new DugArgs(isDugOut));

    protected override void OnEnable()
    {
        onHeapUnspawned ??= OnHeapUnspawned;
        HeapSpawner.heapUnspawned += onHeapUnspawned;
    }

    protected override void OnDisable() => HeapSpawner.heapUnspawned -= onHeapUnspawned;

    protected override void Update()
    {
        if (heap == null)
        {
            return;
        }

        PlayerManager? player = PlayerManager.InstanceOrNull;
        float digTime = (player?.digTime.CurValue ?? 6f) * (heap.Template?.complexity ?? 1f);
        float progress = player is { InstantDig: true } || digTime <= 0f ? 1f : heap.DigProgressPart + (Time.DeltaTime / digTime);
        heap.SetExcavateProgress(progress);
        if (heap.IsDugOut)
        {
            End(true);
        }
    }

    private void End(bool isDugOut)
    {
        Heap? dug = heap;
        Action? done = callback;
        heap = null;
        callback = null;
        dug?.CompleteExcavate();
        RaiseDug(isDugOut);
        done?.Invoke();
    }

    // A heap that leaves the world while it is dug ends the dig.
    private void OnHeapUnspawned(Heap unspawned)
    {
        if (ReferenceEquals(unspawned, heap))
        {
            CancelDig();
        }
    }

    public sealed class DugArgs : EventArgs
    {
        public readonly bool isDugOut;

        public DugArgs(bool isDugOut) => this.isDugOut = isDugOut;
    }
}
