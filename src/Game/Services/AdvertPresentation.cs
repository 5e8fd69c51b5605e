using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// One advertisement on screen, the model of the advert window: a countdown in real time, closed
/// early by <see cref="Skip"/> or after the countdown by <see cref="Finish"/>. It ends once.
/// </summary>
public sealed class AdvertPresentation
{
    private readonly double endsAt;
    private readonly Action<AdvertPresentation> onEnded;

    internal AdvertPresentation(string placementId, bool isRewarded, float durationSeconds, Action<AdvertPresentation> onEnded)
    {
        PlacementId = placementId;
        IsRewarded = isRewarded;
        DurationSeconds = Math.Max(durationSeconds, 0f);
        endsAt = Time.RealtimeSinceStartup + DurationSeconds;
        this.onEnded = onEnded;
    }

    /// <summary>Raised once when the advertisement ends, however it ends.</summary>
    public event Action<AdvertPresentation>? Ended;

    public string PlacementId { get; }

    /// <summary>Watching to the end pays a reward; skipping forfeits it.</summary>
    public bool IsRewarded { get; }

    public float DurationSeconds { get; }

    /// <summary>Real seconds left of the countdown; 0 once it has run out or the advert has ended.</summary>
    public float RemainingSeconds => IsEnded ? 0f : (float)Math.Max(endsAt - Time.RealtimeSinceStartup, 0.0);

    public bool IsCountdownOver => RemainingSeconds <= 0f;

    /// <summary>The advert can still be closed early (while its countdown runs).</summary>
    public bool CanSkip => !IsEnded && !IsCountdownOver;

    public bool IsEnded => Outcome.HasValue;

    public AdShowCompletionState? Outcome { get; private set; }

    /// <summary>Closes the advert before its end; false when it cannot be skipped now.</summary>
    public bool Skip()
    {
        if (!CanSkip)
        {
            return false;
        }

        End(AdShowCompletionState.Skipped);
        return true;
    }

    /// <summary>Closes the advert after its countdown; false while the countdown still runs or once ended.</summary>
    public bool Finish()
    {
        if (IsEnded || !IsCountdownOver)
        {
            return false;
        }

        End(AdShowCompletionState.Completed);
        return true;
    }

    /// <summary>Ends the advert without a known outcome (the service gave up on it).</summary>
    internal void Abort()
    {
        if (!IsEnded)
        {
            End(AdShowCompletionState.Unknown);
        }
    }

    private void End(AdShowCompletionState outcome)
    {
        Outcome = outcome;
        onEnded(this);
        Ended?.Invoke(this);
    }
}
