using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The revive offer with its countdown: watching the rewarded advert revives the wolf at once;
/// declining, Escape or the end of the countdown lets it die.
/// </summary>
public class SecondBreathWindow : WindowSingleton<SecondBreathWindow>, IBackOnEscape
{
    public Text? countText;

    /// <summary>Shows the rewarded advert; null means the game's advertising controller.</summary>
    public Action<Action<bool>>? showRewardedAd;

    private readonly RewardedAdvert advert = new();
    private Timer secondBreathTimer = new(9f, Timer.StartState.Full);
    private PlayerSecondBreath? breath;
    private int prevTimeLeft;

    public float TimeLeft => secondBreathTimer.TimeLeft;

    public bool IsAdvertPending => advert.IsPending;

    private static float SecondBreathTime => PlayerManager.InstanceOrNull?.SecondBreathTime ?? 9f;

    private PlayerSecondBreath? PlayerSecondBreath => breath ? breath : PlayerSpawner.Player?.SecondBreath;

    /// <summary>The watch-advert button.</summary>
    public void ActivateSecondBreath()
    {
        if (!IsOpened)
        {
            return;
        }

        advert.TryRequest(showRewardedAd ?? RewardedAdvert.ShowThroughController, OnAdvertAnswered);
    }

    /// <summary>The decline button: the wolf dies and the death window follows.</summary>
    public void Back()
    {
        if (advert.IsPending || !IsOpened)
        {
            return;
        }

        Decline();
    }

    public void OnEscape() => Back();

    protected override void OnWindowInitialize()
    {
        secondBreathTimer = new Timer(SecondBreathTime, Timer.StartState.Full);
        PlayerSecondBreath.SecondBreathAttempting += OnSecondBreathAttempting;
    }

    protected override void OnWindowDestroy() => PlayerSecondBreath.SecondBreathAttempting -= OnSecondBreathAttempting;

    protected override void OnClose() => advert.Cancel();

    protected override void Update()
    {
        // The countdown waits while the advert is asked for: the player is watching it.
        if (advert.IsPending)
        {
            return;
        }

        secondBreathTimer.Tick(Math.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaximumDeltaTime));
        if (secondBreathTimer.Expired)
        {
            Decline();
            return;
        }

        ShowTimeLeft();
    }

    private void OnSecondBreathAttempting(object? sender, EventArgs e)
    {
        breath = sender as PlayerSecondBreath;
        secondBreathTimer.Restart(SecondBreathTime);
        prevTimeLeft = -1;
        ShowTimeLeft();
        Open();
    }

    private void OnAdvertAnswered(bool isWatched)
    {
        PlayerSecondBreath? offer = PlayerSecondBreath;
        if (offer == null || !offer.IsAttempting)
        {
            return;
        }

        if (isWatched)
        {
            offer.AcceptSecondBreath();
            GameWindow.Instance?.Open();
        }
        else
        {
            offer.DeclineSecondBreath();
        }
    }

    private void Decline()
    {
        PlayerSecondBreath? offer = PlayerSecondBreath;
        if (offer != null && offer.IsAttempting)
        {
            offer.DeclineSecondBreath();
        }

        // Without an offer to answer (the wolf is gone) the window still gives the screen back.
        if (IsOpened && Window.CurWindow == this)
        {
            GameWindow.Instance?.Open();
        }
    }

    private void ShowTimeLeft()
    {
        int left = (int)MathF.Ceiling(secondBreathTimer.TimeLeft);
        if (left == prevTimeLeft)
        {
            return;
        }

        prevTimeLeft = left;
        if (countText != null)
        {
            countText.Content = left.ToString(CultureInfo.InvariantCulture);
        }
    }
}
