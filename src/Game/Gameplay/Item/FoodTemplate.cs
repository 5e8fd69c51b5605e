using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The settings of one food kind and the models a piece of it is made from.</summary>
public class FoodTemplate : Behaviour
{
    public ItemTypeId id;
    public float experience = 25f;
    public float health = 10f;
    public bool edible = true;

    /// <summary>The kind grows only on points at most this far from water, in metres.</summary>
    public float maxShoreDistance = float.PositiveInfinity;

    /// <summary>The kind's models; one is drawn per piece.</summary>
    public List<Prefab> variants = new();

    private string strId = string.Empty;

    public ItemTypeId Id => id;

    public float Experience => experience;

    public float Health => health;

    public bool Edible => edible;

    public float MaxShoreDistance => maxShoreDistance;

    public IReadOnlyList<Prefab> Variants => variants;

    public float Satiety => 0f;

    /// <summary>The kind's name, as demands and hints spell it.</summary>
    public string StrId => strId.Length > 0 ? strId : strId = id.ToString();
}
