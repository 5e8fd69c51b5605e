using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>
/// Everything the game knows of one food kind, in one entry: its values, its share of the mix, its
/// models, its icon and where it may grow. The template, the icon table, the guide's names and the
/// tests all read these entries.
/// </summary>
public sealed class FoodKind
{
    public FoodKind(ItemTypeId id, float experience, float health, float priority, Func<List<Prefab>> models, Func<Sprite> icon)
    {
        Id = id;
        Experience = experience;
        Health = health;
        Priority = priority;
        Models = models;
        Icon = icon;
    }

    /// <summary>One bit of <see cref="ItemTypeId"/>; saves keep it by value.</summary>
    public ItemTypeId Id { get; }

    public float Experience { get; }

    /// <summary>Percent of the eater's maximum health; negative poisons.</summary>
    public float Health { get; }

    /// <summary>The kind's weight in the spawner's target mix.</summary>
    public float Priority { get; }

    /// <summary>Whether the player may eat it; harmful food is off by default.</summary>
    public bool IsEdible { get; init; } = true;

    /// <summary>Grows only on a point at most this far from water, in metres; any point when infinite.</summary>
    public float MaxShoreDistance { get; init; } = float.PositiveInfinity;

    /// <summary>Makes the kind's models, one drawn per piece; run once, when the templates are built.</summary>
    public Func<List<Prefab>> Models { get; }

    /// <summary>The kind's picture in panels, buttons and windows.</summary>
    public Func<Sprite> Icon { get; }
}
