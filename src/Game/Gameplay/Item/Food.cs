using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>A piece of food lying in the world; its values are read from its kind's template on every use.</summary>
public class Food : Item, IFood
{
    /// <summary>Set when an eater finished it; cleared by the next spawn of the object.</summary>
    public bool IsEaten { get; private set; }

    public float Experience => Template?.Experience ?? 0f;

    public float Health => Template?.Health ?? 0f;

    public bool IsEdible => Template?.Edible ?? false;

    public float Satiety => 0f;

    public Vector3 Position => Transform.Position;

    /// <summary>The middle of the model, where an eater looks and the panel sits.</summary>
    public Vector3 Center
    {
        get
        {
            IReadOnlyList<MeshRenderer> renderers = MeshRenderers;
            return renderers.Count > 0 ? renderers[0].WorldBounds.Center : Transform.Position;
        }
    }

    /// <summary>The name of the model the piece was made from.</summary>
    public string TemplateName => Variant?.Name ?? Name;

    /// <summary>The food manager's template of this piece's kind.</summary>
    private FoodTemplate? Template
    {
        get
        {
            ItemTypeId id = Id;
            FoodManager? manager = FoodManager.InstanceOrNull;
            return manager != null && manager.IdToFoodTemplate.TryGetValue(id, out FoodTemplate? template) ? template : Kind;
        }
    }

    public override void Spawn(FoodSpawnPoint? point, FoodSpawner.UnspawnHandler? callback)
    {
        IsEaten = false;
        base.Spawn(point, callback);
    }

    /// <summary>
    /// An eater finished the piece: it leaves the world and goes back to its pool. A piece that left
    /// the world meanwhile (streamed out, swept, eaten by another) is not counted: false.
    /// </summary>
    public bool CountAsEaten()
    {
        if (CurState is ItemState.None or ItemState.Unspawned)
        {
            return false;
        }

        IsEaten = true;
        Unspawn();
        return true;
    }
}
