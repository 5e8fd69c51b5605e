/*
 * Keeps a list of amount texts equal to the resource manager's holdings. OnInitializeUI subscribes
 * to gain, spend and load events and draws once; each event then redraws every line through
 * Refresh, which reads the totals afresh instead of applying the event's change.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wallet: the held amount of each listed resource. It follows gains, spending and loads, so a
/// bought skin shows its price gone at once.
/// </summary>
public sealed class ResourcesPanel : Behaviour, IInitializableUI
{
    public List<ResourcePanel> resourcePanels = new();

    /// <summary>
    /// Kept in fields because removing a handler needs the same delegate that was added; a new
    /// lambda at removal would not match.
    /// </summary>
    private readonly EventHandler<ResourceManager.ResourceAddedArgs> onAdded;
    private readonly EventHandler<ResourceManager.ResourceSpentArgs> onSpent;
    private readonly EventHandler<SaveManager.LoadEndedArgs> onLoadEnded;

    public ResourcesPanel()
    {
        onAdded = (_, _) => Refresh();
        onSpent = (_, _) => Refresh();
        onLoadEnded = (_, _) => Refresh();
    }

    public void OnInitializeUI()
    {
        Subscribe(AddHandlers, RemoveHandlers);

        // Shows the current holdings at once, without waiting for an event.
        Refresh();
    }

    public void Refresh()
    {
        Dictionary<ResourceType, int>? held = ResourceManager.InstanceOrNull?.AccumulatedResources;
        for (int i = 0; i < resourcePanels.Count; i++)
        {
            ResourcePanel line = resourcePanels[i];
            if (line.amountText != null)
            {
                // A missing manager or an unheld type gives "0"; a holding of 1250 gives "1250",
                // without separators.
                string amount = (held?.GetValueOrDefault(line.type) ?? 0).ToString(CultureInfo.InvariantCulture);
                // Unchanged lines are not written again, since one event refreshes them all.
                if (line.amountText.Content != amount)
                {
                    line.amountText.Content = amount;
                }
            }
        }
    }

    private void AddHandlers()
    {
        ResourceManager.ResourceAdded += onAdded;
        ResourceManager.ResourceSpent += onSpent;
        SaveManager.LoadEnded += onLoadEnded;
    }

    private void RemoveHandlers()
    {
        ResourceManager.ResourceAdded -= onAdded;
        ResourceManager.ResourceSpent -= onSpent;
        SaveManager.LoadEnded -= onLoadEnded;
    }
}
