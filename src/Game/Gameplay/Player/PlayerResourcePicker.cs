using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Starts the flight of every idle resource within reach of the wolf and pays each arrival into the wallet.</summary>
public class PlayerResourcePicker : Behaviour
{
    private readonly List<Resource> inReach = new();
    private Action<Resource>? onPick;
    private ResourceSpawner? spawner;

    static PlayerResourcePicker()
    {
        StaticStateReset.Register(() => ResourcePicked = null);
    }

    /// <summary>Raised after a picked resource was added to the wallet, with the picker as sender.</summary>
    public static event EventHandler<ResourcePickedEventArgs>? ResourcePicked;

    /// <summary>Gems credited for one forest gem.</summary>
    public static int ForestGemAmount => (int)(ResourceManager.InstanceOrNull?.forestGemAmount.CurValue ?? 1f);

    protected override void Awake() => onPick = OnPick;

    protected override void Update()
    {
        if (spawner == null)
        {
            if (!ResourceSpawner.Exists)
            {
                return;
            }

            spawner = ResourceSpawner.Instance;
            if (spawner == null)
            {
                return;
            }
        }

        // Picks are started after the walk: a pick must not change the set being walked.
        foreach (Resource resource in spawner.SpawnedObjects)
        {
            if (resource.CanBePicked() && resource.AtPickDistance())
            {
                inReach.Add(resource);
            }
        }

        for (int i = 0; i < inReach.Count; i++)
        {
            inReach[i].Pick(onPick!);
        }

        inReach.Clear();
    }

    private void OnPick(Resource resource)
    {
        int amount = resource.Type == ResourceType.Gem && resource.Origin == ResourceOrigin.Forest ? ForestGemAmount : 1;
        ResourceManager.InstanceOrNull?.AddResource(resource.Type, amount, resource.Origin, resource);
        ResourcePicked?.Invoke(this, new ResourcePickedEventArgs(resource.Type, amount, resource.Origin));
    }

    public sealed class ResourcePickedEventArgs : EventArgs
    {
        public readonly ResourceType type;
        public readonly int amount;
        public readonly ResourceOrigin origin;

        public ResourcePickedEventArgs(ResourceType type, int amount, ResourceOrigin origin)
        {
            this.type = type;
            this.amount = amount;
            this.origin = origin;
        }
    }
}
