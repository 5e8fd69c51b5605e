using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The game window's layer of damage numbers: one spawner bound to every spawned creature, held
/// over the creature's head on screen while it has numbers in flight. Idle spawners are kept for
/// the next creature.
/// </summary>
public class DamageTextLayer : Behaviour
{
    private const float FallbackHeight = 1.2f;

    private static readonly Vector2 OffScreen = new(-100000f, -100000f);

    public Prefab? textTemplate;

    /// <summary>Canvas units above the head where numbers start, so they rise clear of the creature's panel.</summary>
    public float panelClearance = 110f;

    private readonly Dictionary<NPC, DamageTextSpawner> bound = new();
    private readonly List<DamageTextSpawner> active = new();
    private readonly List<DamageTextSpawner> idle = new();
    private Canvas? canvas;

    public int BoundCount => bound.Count;

    public DamageTextSpawner? SpawnerOf(NPC npc) => bound.TryGetValue(npc, out DamageTextSpawner? spawner) ? spawner : null;

    /// <summary>Binds a spawner to the creature; a second call for the same creature changes nothing.</summary>
    public DamageTextSpawner Bind(NPC npc)
    {
        if (bound.TryGetValue(npc, out DamageTextSpawner? spawner))
        {
            return spawner;
        }

        if (idle.Count > 0)
        {
            spawner = idle[^1];
            idle.RemoveAt(idle.Count - 1);
        }
        else
        {
            RectTransform box = RectTransform.Create("DamageTexts", Transform);
            box.AnchorMin = Vector2.Zero;
            box.AnchorMax = Vector2.Zero;
            box.SizeDelta = Vector2.Zero;
            spawner = box.GameObject.AddComponent<DamageTextSpawner>();
            spawner.template = textTemplate;
        }

        spawner.Enable(npc);
        bound[npc] = spawner;
        active.Add(spawner);
        return spawner;
    }

    public void Unbind(NPC npc)
    {
        if (bound.Remove(npc, out DamageTextSpawner? spawner))
        {
            spawner.Disable();
            active.Remove(spawner);
            idle.Add(spawner);
        }
    }

    protected override void Awake()
    {
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += Unbind;
        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            foreach (NPC npc in EnemySpawner.Instance.SpawnedNPCs)
            {
                Bind(npc);
            }
        }
    }

    protected override void OnDestroy()
    {
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= Unbind;
    }

    protected override void LateUpdate()
    {
        Camera? camera = CameraUtils.MainCamera;
        if (camera == null)
        {
            return;
        }

        canvas ??= GameObject.GetComponentInParent<Canvas>(true);
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        for (int i = 0; i < active.Count; i++)
        {
            DamageTextSpawner spawner = active[i];
            NPC? npc = spawner.Npc;
            if (spawner.Spawned.Count == 0 || npc == null)
            {
                continue;
            }

            Place(spawner, npc, camera, scale, panelClearance);
        }
    }

    private void OnNpcSpawned(NPC npc) => Bind(npc);

    private static void Place(DamageTextSpawner spawner, NPC npc, Camera camera, float scale, float clearance)
    {
        float height = npc.NavAgentScaledHeight;
        Vector3 head = npc.Transform.Position + new Vector3(0f, height > 0f ? height : FallbackHeight, 0f);
        Vector3 screen = camera.WorldToScreenPoint(head);
        RectTransform rect = RectTransform.Of(spawner.GameObject);
        // Behind the camera the numbers fly on out of sight, so they still end on time.
        rect.AnchoredPosition = screen.Z > camera.NearClip
            ? (new Vector2(screen.X, screen.Y) / (scale > 0f ? scale : 1f)) + new Vector2(0f, clearance)
            : OffScreen;
    }
}
