using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wallet of scrolls, keys and gems.</summary>
public class ResourceManager : Manager<ResourceManager>
{
    [Save]
    private Dictionary<ResourceType, int> accumulatedResources = new();

    public ModChar resourcePickExtraDistance = new(0f);
    public ModChar forestGemExperience = new(0f);
    public ModChar forestScrollExperience = new(0f);
    public ModChar forestKeyExperience = new(0f);
    public ModChar forestGemAmount = new(0f);

    static ResourceManager()
    {
        Quorvin.StaticStateReset.Register(() => ResourceAdded = null);
    }

    /// <summary>Raised after every gain, with the manager as sender.</summary>
    public static event EventHandler<ResourceAddedArgs>? ResourceAdded;

    /// <summary>All-time totals per resource type.</summary>
    [Save]
    public Dictionary<ResourceType, int> AcquiredResourcesTotally { get; set; } = new();

    public int GetResourceCount(ResourceType resourceType)
        => accumulatedResources.TryGetValue(resourceType, out int count) ? count : 0;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(resourcePickExtraDistance), resourcePickExtraDistance),
            (nameof(forestGemExperience), forestGemExperience),
            (nameof(forestScrollExperience), forestScrollExperience),
            (nameof(forestKeyExperience), forestKeyExperience),
            (nameof(forestGemAmount), forestGemAmount),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add("_accumulatedResources", () => accumulatedResources, value => accumulatedResources = value);
        members.Add(nameof(AcquiredResourcesTotally), () => AcquiredResourcesTotally, value => AcquiredResourcesTotally = value);
    }

    /// <summary>Adds to the wallet and to the all-time total, then raises <see cref="ResourceAdded"/>.</summary>
    public void AddResource(ResourceType resourceType, int amount, ResourceOrigin origin, Resource? resource = null)
    {
        accumulatedResources[resourceType] = GetResourceCount(resourceType) + amount;
        AcquiredResourcesTotally[resourceType] = AcquiredResourcesTotally.GetValueOrDefault(resourceType) + amount;
        ResourceAdded?.Invoke(this, new ResourceAddedArgs(resourceType, amount, origin, resource));
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }

    public sealed class ResourceAddedArgs : EventArgs
    {
        public readonly ResourceType type;
        public readonly int amount;
        public readonly ResourceOrigin origin;

        /// <summary>The picked scene resource, or null.</summary>
        public readonly Resource? resource;

        public ResourceAddedArgs(ResourceType type, int amount, ResourceOrigin origin, Resource? resource)
        {
            this.type = type;
            this.amount = amount;
            this.origin = origin;
            this.resource = resource;
        }
    }
}
