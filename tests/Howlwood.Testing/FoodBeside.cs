using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Testing;

/// <summary>Food put down by hand beside a test's or a benchmark's wolf, with a trigger the wolf's finders see.</summary>
public static class FoodBeside
{
    /// <summary>A mushroom lying at the place that heals <paramref name="health"/> percent.</summary>
    public static Food Mushroom(Vector3 position, float health = 25f)
    {
        FoodTemplate kind = new GameObject("Kind").AddComponent<FoodTemplate>();
        kind.id = ItemTypeId.Mushroom;
        kind.health = health;
        var go = new GameObject("Food") { Layer = WorldLayers.Item };
        Food food = go.AddComponent<Food>();
        SphereCollider trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f;
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        food.Initialize();
        food.SetKind(kind, null, Vector3.One);
        go.Transform.Position = position;
        food.Spawn(null, null);
        Physics.SyncTransforms();
        return food;
    }
}
