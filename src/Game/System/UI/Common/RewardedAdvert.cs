namespace Howlwood.Game;

/// <summary>
/// One rewarded-advert request of a window: while it is pending the window ignores further
/// presses, Back and Escape, and its answer is taken exactly once.
/// </summary>
public sealed class RewardedAdvert
{
    private int requestNumber;

    public bool IsPending { get; private set; }

    /// <summary>The rewarded placement is loaded.</summary>
    public static bool IsReady
        => AdsController.Exists && AdsController.Instance is { } ads
            && ads.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool isLoaded) && isLoaded;

    /// <summary>
    /// Starts a request through <paramref name="show"/>; false (nothing asked) while one is pending.
    /// <paramref name="onAnswer"/> hears the first answer only.
    /// </summary>
    public bool TryRequest(Action<Action<bool>> show, Action<bool> onAnswer)
    {
        if (IsPending)
        {
            return false;
        }

        IsPending = true;
        int number = ++requestNumber;
        show(isWatched =>
        {
            if (!IsPending || number != requestNumber)
            {
                return;
            }

            IsPending = false;
            onAnswer(isWatched);
        });
        return true;
    }

    /// <summary>Shows the rewarded advert of the game's advertising controller; no controller answers "not watched".</summary>
    public static void ShowThroughController(Action<bool> callback)
    {
        AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
        if (ads == null)
        {
            callback(false);
            return;
        }

        ads.ShowAd(true, callback);
    }

    /// <summary>Forgets a pending request: a late answer is then ignored.</summary>
    public void Cancel()
    {
        IsPending = false;
        requestNumber++;
    }
}
