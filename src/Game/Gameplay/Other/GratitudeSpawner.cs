using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Pools the bags in which helped allies send their thanks to the wolf; a bag is never destroyed.</summary>
public class GratitudeSpawner : Singleton<GratitudeSpawner>
{
    /// <summary>The bag's model.</summary>
    public Prefab? bagTemplate;

    /// <summary>The bag's full size: it grows to this over the ally and shrinks from it in flight.</summary>
    public Vector3 bagScale = Vector3.One;

    private readonly List<GameObject> pool = new();
    private readonly HashSet<GameObject> spawned = new();

    public Vector3 BagScale => bagScale;

    public IReadOnlyList<GameObject> Pool => pool;

    public IReadOnlyCollection<GameObject> Spawned => spawned;

    /// <summary>A bag at the pose: a pooled one when there is one, else a new one.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        GameObject bag;
        if (pool.Count > 0)
        {
            bag = pool[0];
            pool.RemoveAt(0);
        }
        else if (bagTemplate != null)
        {
            bag = bagTemplate.Instantiate(Transform);
        }
        else
        {
            Log.Error("Нет шаблона мешка благодарности");
            return null;
        }

        bag.Transform.SetPositionAndRotation(position, rotation);
        bag.SetActive(true);
        spawned.Add(bag);
        return bag;
    }

    /// <summary>Puts a bag back; a bag that is not out is left alone, so it can never be handed out twice.</summary>
    public void Unspawn(GameObject gift)
    {
        if (!spawned.Remove(gift))
        {
            return;
        }

        gift.SetActive(false);
        pool.Add(gift);
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
