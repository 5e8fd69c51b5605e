using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>
/// The enemy spawner's corpses: a dying creature's last pose is captured into a body taken from the
/// pool (or made from the template when none is free) and laid where the creature lay; bodies that
/// have sunk come back here. Bosses leave a lasting corpse of their own through <see cref="BossDeadBodyMaker"/>.
/// </summary>
public sealed class DeadBodyPool
{
    private readonly Prefab template;
    private readonly Transform spawnedParent;
    private readonly Transform poolParent;
    private readonly List<NPCDeadBody> free = new();
    private readonly HashSet<NPCDeadBody> spawned = new();
    private readonly Action<NPCDeadBody> onUnspawn;

    public DeadBodyPool(Prefab template, Transform spawnedParent, Transform poolParent)
    {
        this.template = template;
        this.spawnedParent = spawnedParent;
        this.poolParent = poolParent;
        onUnspawn = OnUnspawnDeadBody;
    }

    /// <summary>Places the lasting corpse of a boss; the boss corpse itself comes with the boss sequence.</summary>
    public Action<NPC>? BossDeadBodyMaker { get; set; }

    public IReadOnlyList<NPCDeadBody> Free => free;

    public IReadOnlyCollection<NPCDeadBody> Spawned => spawned;

    /// <summary>The template of a dead body: a trigger capsule on the root and a renderer on its graphic child.</summary>
    public static Prefab CreateTemplate() => new("Dead body", root =>
    {
        NPCDeadBody body = root.AddComponent<NPCDeadBody>();
        root.AddComponent<Engine.Physics.CapsuleCollider>().IsTrigger = true;
        var graphic = new GameObject("Graphic", root.Transform);
        graphic.AddComponent<MeshRenderer>();
        body.graphicGO = graphic;
    });

    /// <summary>Leaves the creature's corpse: its death pose frozen and captured, laid where its model lies.</summary>
    public NPCDeadBody? SpawnDeadBody(NPC npc, bool isBoss)
    {
        if (isBoss)
        {
            BossDeadBodyMaker?.Invoke(npc);
            return null;
        }

        GameObject? model = npc.GraphicGO;
        if (model == null)
        {
            return null;
        }

        npc.AnimatorController?.PrepareToBakeDeadBody();
        Mesh mesh = DeadBodyMesh.Bake(model);
        NPCDeadBody body;
        if (free.Count > 0)
        {
            body = free[free.Count - 1];
            free.RemoveAt(free.Count - 1);
        }
        else
        {
            body = template.Instantiate(spawnedParent).GetComponent<NPCDeadBody>()!;
        }

        spawned.Add(body);
        body.Transform.SetParent(spawnedParent);
        body.Transform.SetPositionAndRotation(model.Transform.Position, model.Transform.Rotation);
        body.Spawn(npc, mesh, false, onUnspawn);
        body.GameObject.SetActive(true);
        return body;
    }

    private void OnUnspawnDeadBody(NPCDeadBody body)
    {
        body.GameObject.SetActive(false);
        body.Transform.SetParent(poolParent);
        if (spawned.Remove(body))
        {
            free.Add(body);
        }
    }
}
