/*
 * Drives the key counter from four events: picks, gains and spends pass through TurnOnFor, which
 * lets only keys reach the timed showing of MainNotice, while a load rewrites the number without
 * showing it.
 */
namespace Howlwood.Game;

/// <summary>The keys held; shown when a key is picked, gained or spent, refreshed quietly after a load.</summary>
public class KeyNotice : MainNotice
{
    /// <summary>
    /// The handlers are kept in fields so that OnNoticeDestroy removes the very delegates that
    /// OnNoticeInitialize added; a lambda written anew there would match nothing.
    /// </summary>
    private readonly EventHandler<PlayerResourcePicker.ResourcePickedEventArgs> onPicked;
    private readonly EventHandler<ResourceManager.ResourceAddedArgs> onAdded;
    private readonly EventHandler<ResourceManager.ResourceSpentArgs> onSpent;
    private readonly EventHandler<SaveManager.LoadEndedArgs> onLoadEnded;

    public KeyNotice()
    {
        onPicked = (_, args) => TurnOnFor(args.type);
        onAdded = (_, args) => TurnOnFor(args.type);
        onSpent = (_, args) => TurnOnFor(args.type);
        onLoadEnded = (_, _) => RefreshCount();
    }

    protected override void OnNoticeInitialize()
    {
        PlayerResourcePicker.ResourcePicked += onPicked;
        ResourceManager.ResourceAdded += onAdded;
        ResourceManager.ResourceSpent += onSpent;
        SaveManager.LoadEnded += onLoadEnded;
    }

    protected override void OnNoticeDestroy()
    {
        PlayerResourcePicker.ResourcePicked -= onPicked;
        ResourceManager.ResourceAdded -= onAdded;
        ResourceManager.ResourceSpent -= onSpent;
        SaveManager.LoadEnded -= onLoadEnded;
    }

    protected override void OnTurnOn() => RefreshCount();

    /// <summary>
    /// Other types stop here, so a gem gain neither shows the key counter nor restarts its time.
    /// </summary>
    private void TurnOnFor(ResourceType type)
    {
        if (type == ResourceType.Key)
        {
            TurnOn();
        }
    }

    private void RefreshCount() => ShowHeld(ResourceType.Key);
}
