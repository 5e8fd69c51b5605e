/*
 * Copies ResourceManager's accumulated figure for one resource type into CurProgress. It reads
 * once at initialisation, then again on add and spend events of that type, until destruction
 * detaches both handlers.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The most of one resource ever held at once.</summary>
public class AccumulateResourceAchievement : Achievement
{
    public ResourceType resourceType = ResourceType.Key;

    protected override void OnInitializeAchievement()
    {
        Refresh();
        ResourceManager.ResourceAdded += OnResourceAdded;
        ResourceManager.ResourceSpent += OnResourceSpent;
    }

    protected override void OnDestroyAchievement()
    {
        // The events are static, so a handler left attached would keep this object alive and
        // refreshing.
        ResourceManager.ResourceAdded -= OnResourceAdded;
        ResourceManager.ResourceSpent -= OnResourceSpent;
    }

    /// <summary>
    /// Gives 0 without a ResourceManager or an entry for the type.
    /// </summary>
    private void Refresh() => CurProgress = Manager<ResourceManager>.InstanceOrNull?.AccumulatedResources.GetValueOrDefault(resourceType) ?? 0;

    private void OnResourceAdded(object? sender, ResourceManager.ResourceAddedArgs args)
    {
        if (args.type == resourceType)
        {
            Refresh();
        }
    }

    private void OnResourceSpent(object? sender, ResourceManager.ResourceSpentArgs args)
    {
        if (args.type == resourceType)
        {
            Refresh();
        }
    }
}
