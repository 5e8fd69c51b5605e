/*
 * Drives the gem counter by tying resource and load events to the show-and-hide timing of
 * MainNotice: a gain or a spend goes through TurnOn, a load only rewrites the number.
 */
namespace Howlwood.Game;

/// <summary>The gems held; shown on any change of the holdings, refreshed quietly after a load.</summary>
public class GemNotice : MainNotice
{
    private readonly EventHandler<ResourceManager.ResourceAddedArgs> onAdded;
    private readonly EventHandler<ResourceManager.ResourceSpentArgs> onSpent;
    private readonly EventHandler<SaveManager.LoadEndedArgs> onLoadEnded;

    public GemNotice()
    {
        // The type of the resource is not looked at, so a key gain also shows this counter and
        // restarts its time.
        onAdded = (_, _) => TurnOn();
        onSpent = (_, _) => TurnOn();
        onLoadEnded = (_, _) => RefreshCount();
    }

    protected override void OnNoticeInitialize()
    {
        ResourceManager.ResourceAdded += onAdded;
        ResourceManager.ResourceSpent += onSpent;
        SaveManager.LoadEnded += onLoadEnded;
    }

    protected override void OnNoticeDestroy()
    {
        ResourceManager.ResourceAdded -= onAdded;
        ResourceManager.ResourceSpent -= onSpent;
        SaveManager.LoadEnded -= onLoadEnded;
    }

    protected override void OnTurnOn() => RefreshCount();

    private void RefreshCount() => ShowHeld(ResourceType.Gem);
}
