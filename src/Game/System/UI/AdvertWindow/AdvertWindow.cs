using System.Globalization;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Shows the advertisement the advertising service presents, over every window: a card with a
/// real-time countdown, a skip button while it runs and a close (or collect) button after it.
/// It is an overlay rather than a window, so the window underneath stays the open one and is not
/// closed or reopened; time and audio are held while the advert shows and given back after it.
/// </summary>
public sealed class AdvertWindow : Behaviour, IInitializableUI
{
    public const string CloseTerm = "AdvertWindow/Close";
    public const string CollectTerm = "AdvertWindow/Collect";

    /// <summary>Everything drawn; hidden while no advert shows.</summary>
    public GameObject? panel;
    public Text? countdownText;
    public GameObject? countdown;
    public GameObject? skipButton;
    public GameObject? finishButton;
    public LocalizedText? finishLabel;
    public GameObject? rewardNote;

    private readonly Action<AdvertPresentation> onPresenting;
    private readonly Action<AdvertPresentation> onEnded;
    private readonly Window.WindowOpenedHandler onWindowOpened;
    private AdvertisingService? service;
    private float heldTimeScale = 1f;
    private bool heldAudioPause;
    private int shownSeconds = -1;

    public AdvertWindow()
    {
        onPresenting = Show;
        onEnded = OnEnded;
        onWindowOpened = OnWindowOpened;
    }

    /// <summary>The advert on screen, or null.</summary>
    public AdvertPresentation? Current { get; private set; }

    public bool IsShowing => Current != null;

    public void OnInitializeUI()
    {
        Listen(AdvertisingService.Instance);
        Window.Opened -= onWindowOpened;
        Window.Opened += onWindowOpened;
        Hide();
    }

    /// <summary>Bound to the skip button: closes the advert early; a rewarded one then pays nothing.</summary>
    public bool Skip() => Current != null && Current.Skip();

    /// <summary>Bound to the close button: ends the advert once its countdown has run out.</summary>
    public bool Finish() => Current != null && Current.Finish();

    /// <summary>Enter: the close (or collect) button, once it shows.</summary>
    public bool PressMainKey() => Press(finishButton);

    /// <summary>Escape: the skip button while it shows, else the close (or collect) button.</summary>
    public bool PressBackKey() => Press(skipButton) || Press(finishButton);

    protected override void Update()
    {
        // The service may have been replaced (a fresh one per run of the tests).
        if (!ReferenceEquals(service, AdvertisingService.Instance))
        {
            Listen(AdvertisingService.Instance);
        }

        if (Current != null)
        {
            Refresh(Current);
        }
    }

    protected override void OnDestroy()
    {
        if (service != null)
        {
            service.AdvertPresenting -= onPresenting;
            service = null;
        }

        Window.Opened -= onWindowOpened;
        if (Current != null)
        {
            Current.Ended -= onEnded;
            Current = null;
            Release();
        }
    }

    private void Listen(AdvertisingService next)
    {
        if (service != null)
        {
            service.AdvertPresenting -= onPresenting;
        }

        service = next;
        service.AdvertPresenting += onPresenting;
    }

    private void Show(AdvertPresentation presentation)
    {
        if (presentation.IsEnded)
        {
            return;
        }

        if (Current != null)
        {
            Current.Ended -= onEnded;
        }
        else
        {
            Hold();
        }

        Current = presentation;
        presentation.Ended += onEnded;
        shownSeconds = -1;
        finishLabel?.SetTerm(presentation.IsRewarded ? CollectTerm : CloseTerm);
        rewardNote?.SetActive(presentation.IsRewarded);
        panel?.SetActive(true);
        Refresh(presentation);
    }

    private void Refresh(AdvertPresentation presentation)
    {
        bool isCountdownOver = presentation.IsCountdownOver;
        int seconds = (int)MathF.Ceiling(presentation.RemainingSeconds);
        if (seconds != shownSeconds && countdownText != null)
        {
            // Changes once a second only.
            countdownText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }

        shownSeconds = seconds;
        SetShown(countdown, !isCountdownOver);
        SetShown(skipButton, presentation.CanSkip);
        SetShown(finishButton, isCountdownOver);
    }

    private void OnEnded(AdvertPresentation presentation)
    {
        presentation.Ended -= onEnded;
        if (!ReferenceEquals(Current, presentation))
        {
            return;
        }

        Current = null;
        Hide();
        Release();
    }

    private void OnWindowOpened(Window? previous)
    {
        if (Current == null)
        {
            return;
        }

        // The window that opened behind the advert decides the time to come back to.
        Hold();
    }

    private void Hold()
    {
        heldTimeScale = Time.TimeScale;
        heldAudioPause = AudioListener.IsPaused;
        Time.TimeScale = 0f;
        AudioListener.IsPaused = true;
    }

    private void Release()
    {
        if (Window.IsTimeHeldByErrorWindow)
        {
            return;
        }

        Time.TimeScale = heldTimeScale;
        AudioListener.IsPaused = heldAudioPause;
    }

    private void Hide()
    {
        panel?.SetActive(false);
        shownSeconds = -1;
    }

    // Through the very button, so a hidden one ignores its key as it ignores a click.
    private static bool Press(GameObject? target)
    {
        if (target == null || !target.ActiveInHierarchy || target.GetComponent<Button>() is not { CanInteract: true } button)
        {
            return false;
        }

        button.Press();
        return true;
    }

    private static void SetShown(GameObject? target, bool isShown)
    {
        if (target != null && target.ActiveSelf != isShown)
        {
            target.SetActive(isShown);
        }
    }
}
