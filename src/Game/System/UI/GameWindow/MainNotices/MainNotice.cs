/*
 * Gives the holdings counters their common life: OnInitializeUI finds the panel, makes the timer
 * and subscribes the kind's handlers, which then call TurnOn. Update runs the timer down and hides
 * the counter, alone or in step with the others as the panel decides.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>One counter of the player's holdings; see <see cref="MainNoticesPanel"/>.</summary>
public abstract class MainNotice : Behaviour, IInitializableUI
{
    public GameObject? spaceGO;
    public Text? countText;

    private MainNoticesPanel? mainNoticesPanel;
    private Timer? showTimer;
    private bool enabledByDefault;
    /// <summary>
    /// Starts below any real count, so that the first amount is written even when it is zero.
    /// </summary>
    private int shownCount = -1;

    public bool IsTurnedOn { get; private set; }

    public bool IsEnabledByDefault => enabledByDefault;

    public float NormalizedShowTime => showTimer == null ? 1f : 1f - showTimer.TimeLeftNormalized;

    public float ShowTime => mainNoticesPanel?.ShowTime ?? 2f;

    public bool DisappearAltogether => mainNoticesPanel?.DisappearAltogether ?? true;

    public bool IsDisappearSynced => mainNoticesPanel?.IsDisappearStartSynced ?? true;

    public void OnInitializeUI()
    {
        // The panel comes first, because ShowTime reads it for the timer and falls back to 2
        // seconds without one.
        mainNoticesPanel = GameObject.GetComponentInParent<MainNoticesPanel>(true);
        showTimer = new Timer(ShowTime, Timer.StartState.Full);
        Subscribe(AddHandlers, RemoveHandlers);

        if (GameObject.ActiveSelf)
        {
            // A counter already active here is a permanent one: Update leaves it alone and it is
            // not hidden by time.
            enabledByDefault = true;
            OnTurnOn();
        }
    }

    public void TurnOn()
    {
        showTimer?.Restart();
        GameObject.SetActive(true);
        spaceGO?.SetActive(true);
        OnTurnOn();
        IsTurnedOn = true;
    }

    public void TurnOff()
    {
        GameObject.SetActive(false);
        spaceGO?.SetActive(false);
        IsTurnedOn = false;
    }

    /// <summary>Writes the held amount of the resource, only when it changed.</summary>
    protected void ShowHeld(ResourceType type)
    {
        int count = ResourceManager.InstanceOrNull?.AccumulatedResources.GetValueOrDefault(type) ?? 0;
        if (countText != null && count != shownCount)
        {
            shownCount = count;
            countText.Content = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected abstract void OnNoticeInitialize();

    protected abstract void OnNoticeDestroy();

    /// <summary>Refreshes the count.</summary>
    protected abstract void OnTurnOn();

    protected override void Update()
    {
        if (enabledByDefault || showTimer == null)
        {
            return;
        }

        if (!showTimer.Expired)
        {
            showTimer.Tick(Time.DeltaTime);
            return;
        }

        // With two counters of 2 seconds, the second turned on 1.5 seconds after the first, the
        // first waits here until 3.5 seconds when they disappear together; otherwise it goes at 2.
        if (!DisappearAltogether || IsDisappearSynced)
        {
            TurnOff();
        }
    }

    private void AddHandlers()
    {
        OnNoticeInitialize();
    }

    private void RemoveHandlers()
    {
        OnNoticeDestroy();
    }
}
