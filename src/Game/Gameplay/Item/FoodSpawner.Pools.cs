/*
 * Hands out food objects model by model and takes them back, so a piece that leaves the world is
 * deactivated and kept for reuse. TakeFromPool returns an inactive object, leaves its placement to
 * the caller and notes its model; ReturnToPool needs that note to find the right stack. FillPool
 * runs the two in turn to keep a spare for each known model.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The per-model pools of food objects.</summary>
public partial class FoodSpawner
{
    protected override void FillPool()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (KeyValuePair<Prefab, Stack<Item>> entry in templateToPool)
        {
            if (entry.Value.Count == 0)
            {
                ReturnToPool(TakeFromPool(entry.Key));
            }
        }
    }

    private Item TakeFromPool(Prefab variant)
    {
        if (!templateToPool.TryGetValue(variant, out Stack<Item>? pool))
        {
            pool = new Stack<Item>();
            templateToPool[variant] = pool;
        }

        Item item;
        if (pool.Count == 0)
        {
            GameObject instance = variant.Instantiate(poolParent);
            instance.SetActive(false);
            item = instance.GetComponent<Item>() ?? instance.AddComponent<Item>();
            item.Initialize();
            GOToItem[instance] = item;
        }
        else
        {
            item = pool.Pop();
        }

        ItemToTemplate[item] = variant;
        return item;
    }

    private void ReturnToPool(Item item)
    {
        item.Transform.SetParent(poolParent, true);
        item.GameObject.SetActive(false);
        SpawnedItems.Remove(item);
        // The Contains check keeps a second return from stacking the object twice, which would
        // hand it out as two pieces.
        if (ItemToTemplate.TryGetValue(item, out Prefab? variant) && templateToPool.TryGetValue(variant, out Stack<Item>? pool) && !pool.Contains(item))
        {
            pool.Push(item);
        }
    }
}
