/*
 * Adds the amount of each ResourceAdded event to progress when its type matches and its origin
 * shares a flag with resourceOrigin.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The sum of one resource's gains from the origins chosen.</summary>
public class CollectResourceAchievement : Achievement
{
    public ResourceType resourceType = ResourceType.Key;
    /// <summary>
    /// The default has every bit but the sign bit set, so any positive origin passes the filter.
    /// </summary>
    public ResourceOrigin resourceOrigin = (ResourceOrigin)int.MaxValue;

    protected override void OnInitializeAchievement() => ResourceManager.ResourceAdded += OnResourceAdded;

    protected override void OnDestroyAchievement() => ResourceManager.ResourceAdded -= OnResourceAdded;

    private void OnResourceAdded(object? sender, ResourceManager.ResourceAddedArgs args)
    {
        if (args.type == resourceType && (args.origin & resourceOrigin) != 0)
        {
            CurProgress += args.amount;
        }
    }
}
