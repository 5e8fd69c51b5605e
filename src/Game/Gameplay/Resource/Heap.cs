using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A heap of sand, earth, sticks or stones on the map. The wolf digs it down; dug out, it gives a
/// chest or throws resources, then sinks into the ground and goes back to its spawner.
/// </summary>
public class Heap : Behaviour
{
    private const float DefaultGraphicRange = 90f;

    private static readonly Dictionary<Collider, Heap> colliderToHeap = new();

    /// <summary>The object the switcher shows, hides and scales; its mesh gives the heap's size.</summary>
    public GameObject? graphicGO;

    /// <summary>Thrown up where the heap stood when it is dug out (besides a dust effect of its own, if it has one).</summary>
    public Prefab? dugOutEffect;

    private HeapSpawner.HeapSpawnData? spawnData;
    private Action<Heap>? unspawnCallback;
    private Vector3 startPosition;
    private float height;
    private Quorvin.Timer disappearTimer = new();
    private VFXEffect? dustParticles;
    private MeshRenderer? meshRenderer;
    private Collider? heapCollider;
    private bool isSinking;
    private bool isPaid;

    static Heap()
    {
        StaticStateReset.Register(() =>
        {
            colliderToHeap.Clear();
            ChestDug = null;
        });
    }

    /// <summary>A chest rose from a dug-out heap.</summary>
    public static event EventHandler? ChestDug;

    /// <summary>Each heap's collider, so that ground searches can pass through heaps.</summary>
    public static IReadOnlyDictionary<Collider, Heap> ColliderToHeap => colliderToHeap;

    public ScaleSwitcher? GraphicSwitcher { get; private set; }

    /// <summary>How far the heap is dug, 0..1.</summary>
    public float DigProgressPart { get; private set; }

    public bool IsDugOut => DigProgressPart.NearlyEqual(1f);

    public bool IsSpawned => spawnData != null;

    public HeapType Type => spawnData?.heapType ?? HeapType.None;

    public HeapTemplate? Template => HeapManager.InstanceOrNull?.GetTemplate(Type);

    /// <summary>Percent chance, with the wolf's luck, that the heap gives a chest.</summary>
    public float ChestChance
    {
        get
        {
            float chance = Template?.chestChance ?? 0f;
            PlayerManager? player = PlayerManager.InstanceOrNull;
            return player != null ? player.ApplyLuck(chance) : chance;
        }
    }

    /// <summary>The mesh's local size scaled by its world scale.</summary>
    public Vector3 ModelSize
    {
        get
        {
            MeshRenderer? renderer = Renderer;
            if (renderer?.Mesh == null)
            {
                return Vector3.Zero;
            }

            Vector3 scale = renderer.Transform.LossyScale;
            return renderer.Mesh.Bounds.Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        }
    }

    /// <summary>How deep a fully dug heap has sunk.</summary>
    public float DugYOffset => ModelSize.Y * (HeapManager.InstanceOrNull?.DigMaximum ?? 20f) / 100f;

    public float Height => height;

    public Vector3 StartPosition => startPosition;

    public MeshRenderer? Renderer => meshRenderer ??= GetComponentInChildren<MeshRenderer>(true);

    public Vector3 GetPosition() => startPosition;

    public float GetMaximumScale() => 1f;

    /// <summary>Puts the heap into the world where the spawner placed it, undug.</summary>
    public void Spawn(HeapSpawner.HeapSpawnData record, Action<Heap> unspawn)
    {
        spawnData = record;
        unspawnCallback = unspawn;
        startPosition = Transform.Position;
        isSinking = false;
        isPaid = false;
        SetExcavateProgress(0f);
        if (GraphicSwitcher != null)
        {
            GraphicSwitcher.SetStateInstantly(false);
            GraphicSwitcher.Update(0f, true);
        }
    }

    /// <summary>The digger's progress: the heap lowers by up to <see cref="DugYOffset"/>.</summary>
    public void SetExcavateProgress(float progressPart)
    {
        DigProgressPart = Mathf.Clamp01(progressPart);
        Transform.Position = startPosition - new Vector3(0f, DigProgressPart * DugYOffset, 0f);
    }

    /// <summary>The dig ended: a dug-out heap gives its chest or resources, once, and sinks away.</summary>
    public void CompleteExcavate()
    {
        // A second call while it sinks would pay a second time.
        if (!IsDugOut || isPaid || spawnData == null)
        {
            return;
        }

        isPaid = true;
        if (GameRandom.Range(0f, 100f) < ChestChance)
        {
            ChestSpawner? chests = ChestSpawner.Exists ? ChestSpawner.Instance : null;
            chests?.SpawnInHeap(startPosition);
            ChestDug?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            ThrowResources();
        }

        spawnData.needDestroy = true;
        disappearTimer.Restart(HeapManager.InstanceOrNull?.DigDisappearTime ?? 0.2f);
        isSinking = true;
        dustParticles?.Play();
        if (dugOutEffect != null)
        {
            VFXSpawner.Pool.Spawn(dugOutEffect, startPosition, Transform.Rotation)?.Play();
        }
    }

    /// <summary>Ends the heap's time in the world and hands it back to its spawner.</summary>
    public void Unspawn()
    {
        isSinking = false;
        dustParticles?.Stop();
        Action<Heap>? callback = unspawnCallback;
        spawnData = null;
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    protected override void Awake()
    {
        height = ModelSize.Y;
        disappearTimer = new Quorvin.Timer(HeapManager.InstanceOrNull?.DigDisappearTime ?? 0.2f);
        dustParticles = GetComponentInChildren<VFXEffect>(true);
        heapCollider = GetComponentInChildren<MeshCollider>(true);
        if (heapCollider != null)
        {
            colliderToHeap[heapCollider] = this;
        }

        if (graphicGO != null)
        {
            HeapManager? manager = HeapManager.InstanceOrNull;
            float range = manager?.GraphicRange ?? DefaultGraphicRange;
            GraphicSwitcher = new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(
                () => range,
                manager?.ScaleEffectDuration ?? 0f,
                0f,
                GetPosition,
                GetMaximumScale,
                graphicGO));
        }
    }

    protected override void Update()
    {
        if (spawnData == null)
        {
            return;
        }

        GraphicSwitcher?.Update(Time.DeltaTime);
        if (!isSinking)
        {
            return;
        }

        disappearTimer.Tick(Time.DeltaTime);
        float dug = DugYOffset;
        float sunk = dug + (disappearTimer.TimePassedNormalized * (height - dug));
        Transform.Position = startPosition - new Vector3(0f, sunk, 0f);
        if (disappearTimer.Expired)
        {
            Unspawn();
        }
    }

    protected override void OnDestroy()
    {
        if (heapCollider != null)
        {
            colliderToHeap.Remove(heapCollider);
        }
    }

    // Thrown toward the wolf for it to pick up; without a resource spawner straight into the wallet.
    private void ThrowResources()
    {
        ResourceManager? wallet = ResourceManager.InstanceOrNull;
        HeapManager? manager = HeapManager.InstanceOrNull;
        if (wallet == null || manager == null)
        {
            return;
        }

        Dictionary<ResourceType, int> amounts = wallet.CalculateAmount(manager.DropResources);
        HeapTemplate? template = Template;
        if (template != null)
        {
            foreach (KeyValuePair<ResourceType, int> extra in wallet.CalculateAmount(template.dropResourcesAdd))
            {
                amounts[extra.Key] = amounts.GetValueOrDefault(extra.Key) + extra.Value;
            }
        }

        ResourceSpawner? spawner = ResourceSpawner.Exists ? ResourceSpawner.Instance : null;
        Player? player = PlayerSpawner.Player;
        if (spawner != null && player != null)
        {
            spawner.DropResourcesInSector(amounts, Transform.Position, player.Transform.Position, ResourceOrigin.Heap);
            return;
        }

        wallet.AddResources(amounts, ResourceOrigin.Heap);
    }
}
