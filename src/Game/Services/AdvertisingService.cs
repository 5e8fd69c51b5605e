using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Local stand-in for the advertising service with two placements, "Interstitial_Android" and
/// "Rewarded_Android". Loads answer after a short real-time delay; a shown advertisement is an
/// <see cref="AdvertPresentation"/> announced through <see cref="AdvertPresenting"/> for the advert
/// window, and completes on its own after its countdown when nobody listens. The switches let
/// tests make each call fail. Every answer arrives on the main thread.
/// </summary>
public sealed class AdvertisingService
{
    public const string InterstitialPlacementId = "Interstitial_Android";
    public const string RewardedPlacementId = "Rewarded_Android";

    private readonly HashSet<string> loadedPlacements = new(StringComparer.Ordinal);
    private bool isInitializing;

    private AdvertisingService()
    {
    }

    /// <summary>Raised when an advertisement starts showing; the advert window listens and drives it.</summary>
    public event Action<AdvertPresentation>? AdvertPresenting;

    public static AdvertisingService Instance { get; private set; } = new();

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool IsTestMode { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public AdvertPresentation? Current { get; private set; }

    public float InitializationDelaySeconds { get; set; } = 0.3f;

    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Length of an advertisement's countdown, in real seconds.</summary>
    public float AdvertSeconds { get; set; } = 5f;

    public AdvertError? InitializationFailure { get; set; }

    public AdvertError? LoadFailure { get; set; }

    public AdvertError? ShowFailure { get; set; }

    /// <summary>Loads asked for so far.</summary>
    public int LoadRequestCount { get; private set; }

    /// <summary>A fresh service with default switches, not initialised (tests).</summary>
    public static void ResetInstance() => Instance = new AdvertisingService();

    public static bool IsKnownPlacement(string? placementId)
        => placementId is InterstitialPlacementId or RewardedPlacementId;

    public bool IsLoaded(string placementId) => loadedPlacements.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IAdsListener listener)
    {
        if (IsInitialized)
        {
            MainThread.Post(listener.OnInitializationComplete);
            return;
        }

        if (isInitializing)
        {
            return;
        }

        isInitializing = true;
        GameId = gameId;
        IsTestMode = testMode;
        AdvertError? failure = string.IsNullOrWhiteSpace(gameId) ? AdvertError.InvalidArgument : InitializationFailure;
        RealtimeDelay.After(InitializationDelaySeconds, () =>
        {
            isInitializing = false;
            if (failure is { } error)
            {
                listener.OnInitializationFailed(error, error == AdvertError.InvalidArgument ? "The game id is empty." : "The advertising service refused to start.");
                return;
            }

            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdsListener listener)
    {
        LoadRequestCount++;
        AdvertError? failure = !IsInitialized ? AdvertError.NotInitialized
            : !IsKnownPlacement(placementId) ? AdvertError.InvalidArgument
            : LoadFailure;
        RealtimeDelay.After(LoadDelaySeconds, () =>
        {
            if (failure is { } error)
            {
                listener.OnAdFailedToLoad(placementId, error, "No advertisement could be loaded.");
                return;
            }

            loadedPlacements.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IAdsListener listener)
    {
        AdvertError? failure = !IsInitialized ? AdvertError.NotInitialized
            : Current != null ? AdvertError.AlreadyShowing
            : ShowFailure ?? (IsLoaded(placementId) ? null : AdvertError.NotReady);
        if (failure is { } error)
        {
            MainThread.Post(() => listener.OnShowFailure(placementId, error, "The advertisement cannot be shown."));
            return;
        }

        // A shown advertisement is used up; the placement needs a new load.
        loadedPlacements.Remove(placementId);
        var presentation = new AdvertPresentation(placementId, placementId == RewardedPlacementId, AdvertSeconds, ended =>
        {
            if (ReferenceEquals(Current, ended))
            {
                Current = null;
            }

            listener.OnShowComplete(ended.PlacementId, ended.Outcome ?? AdShowCompletionState.Unknown);
        });
        Current = presentation;
        MainThread.Post(() =>
        {
            listener.OnShowStart(placementId);
            Action<AdvertPresentation>? window = AdvertPresenting;
            if (window == null)
            {
                // Nobody to watch it: the advertisement plays out by itself.
                RealtimeDelay.After(presentation.RemainingSeconds, () => presentation.Finish());
                return;
            }

            window(presentation);
        });
    }
}
