using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

/// <summary>
/// A spawner as the game's own ones are written: records with one or more positions, objects built
/// by a prefab into a pool of inactive objects, records ended when their object is used up.
/// </summary>
public sealed class ProbeSpawner : Spawner<ProbeSpawner, ProbeRecord, GameObject>
{
    private readonly Stack<GameObject> objectPool = new();
    private Prefab? prefab;

    /// <summary>Visibility range of every record, also the cell size.</summary>
    public float Range { get; set; } = 100f;

    public int MaxObjects { get; set; } = 16;

    /// <summary>Objects the streaming step may spawn a frame; unlimited unless set.</summary>
    public int SpawnAllowance { get; set; } = int.MaxValue;

    public int BuiltObjects { get; private set; }

    public int SpawnCalls { get; private set; }

    public int UnspawnCalls { get; private set; }

    public int UpdateCalls { get; private set; }

    public IReadOnlyCollection<GameObject> ObjectPool => objectPool;

    /// <summary>What <see cref="Spawner{TSpawner, TSpawnObjectData, TSpawnObject}.IsObjectUnspawnedInRange"/> said in each unspawn.</summary>
    public List<bool> UnspawnedInRangeSeen { get; } = new();

    public ProbeRecord Make(params Vector3[] positions)
    {
        ProbeRecord record = PullFromPool();
        record.Positions.Clear();
        record.Positions.AddRange(positions);
        record.ForcedVisibility = null;
        return record;
    }

    /// <summary>The object is used up by the game (eaten, opened): it leaves the world and its record ends.</summary>
    public void UseUp(ProbeRecord record)
    {
        GameObject? spawned = record.SpawnedObject;
        if (spawned != null)
        {
            Release(spawned);
        }

        PushToPool(record);
    }

    protected override void InitialzeSpawner()
    {
        prefab = new Prefab("Probe", go => go.Tag = "Probe");
    }

    protected override void OnSpawnerDestroy()
    {
    }

    protected override void OnInitialized()
    {
    }

    protected override void FillPool()
    {
        for (int i = 0; i < MaxObjects; i++)
        {
            objectPool.Push(Build());
        }
    }

    protected override int GetMaxObjectsCount() => MaxObjects;

    protected override int SpawnsPerFrame => SpawnAllowance;

    protected override float GetGraphicRangeMaximum() => Range;

    protected override void OnUpdate() => UpdateCalls++;

    protected override void SpawnObject(ProbeRecord record, out GameObject spawnedObject)
    {
        SpawnCalls++;
        spawnedObject = objectPool.Count > 0 ? objectPool.Pop() : Build();
        spawnedObject.Transform.Position = record.Positions.Count > 0 ? record.Positions[0] : Vector3.Zero;
        spawnedObject.SetActive(true);
    }

    protected override void UnspawnObject(GameObject spawnedObject)
    {
        UnspawnCalls++;
        ProbeRecord record = SpawnObjectToData[spawnedObject];
        bool isInRange = IsObjectUnspawnedInRange(record);
        UnspawnedInRangeSeen.Add(isInRange);
        Release(spawnedObject);
        if (!isInRange)
        {
            PushToPool(record);
        }
    }

    private GameObject Build()
    {
        BuiltObjects++;
        GameObject built = prefab!.Instantiate(Transform);
        built.SetActive(false);
        return built;
    }

    private void Release(GameObject spawned)
    {
        spawned.SetActive(false);
        objectPool.Push(spawned);
    }
}
