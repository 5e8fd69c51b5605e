using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Wraps the advertising service: keeps track of which placement is loaded, reloads after a
/// failure once a pause has run out, and answers every requester of an advertisement exactly once.
/// </summary>
public sealed class AdsController : Singleton<AdsController>, IAdsListener
{
    private const float LoadPauseSeconds = 30f;

    /// <summary>The advertising service's identifier of the game on Android.</summary>
    public string gameId = "howlwood-android";

    private readonly List<AdPlacement> placements = new();
    private readonly Dictionary<AdPlacement, string> placementIds = new();
    private readonly Dictionary<string, AdPlacement> placementsById = new(StringComparer.Ordinal);
    private readonly Dictionary<AdPlacement, bool> adLoadStates = new();
    private readonly HashSet<AdPlacement> loadingPlacements = new();
    private readonly Timer loadPauseTimer = new(LoadPauseSeconds, Timer.StartState.Expired);
    private Action<bool>? showCallback;
    private AdPlacement? showingPlacement;
    private bool isInitializationRequested;

    static AdsController()
    {
        StaticStateReset.Register(() => AdShown = null);
    }

    /// <summary>Raised after every completed advertisement, with the controller as sender.</summary>
    public static event EventHandler<AdShownArgs>? AdShown;

    /// <summary>Per placement, whether an advertisement is loaded and ready to show.</summary>
    public IReadOnlyDictionary<AdPlacement, bool> AdLoadStates => adLoadStates;

    public bool IsInitialized { get; private set; }

    public bool IsInitializationAttemptEnded { get; private set; }

    /// <summary>An advertisement is on screen and its requester waits for the answer.</summary>
    public bool IsShowing => showingPlacement.HasValue;

    public static string PlacementIdOf(AdPlacement placement) => placement switch
    {
        AdPlacement.interstitial => "Interstitial" + "_Android",
        _ => "Rewarded" + "_Android",
    };

    /// <summary>Asks the service to start; asked once, further calls do nothing.</summary>
    public void Initialize()
    {
        if (isInitializationRequested)
        {
            return;
        }

        isInitializationRequested = true;
        InitializeSingleton();
        Log.Info("Ads initialize started");
        AdvertisingService.Instance.Initialize(gameId, false, this);
    }

    /// <summary>
    /// Shows an advertisement. The callback hears true when it was watched as required, false when
    /// it was skipped, could not be shown, or another one is on screen. An interstitial is never
    /// shown: it answers true at once.
    /// </summary>
    public void ShowAd(bool isRewarded, Action<bool>? endCallback)
    {
        if (!isRewarded)
        {
            endCallback?.Invoke(true);
            return;
        }

        if (IsShowing)
        {
            Log.Info("Реклама уже показывается. Пропуск");
            endCallback?.Invoke(false);
            return;
        }

        const AdPlacement placement = AdPlacement.rewarded;
        if (!IsLoaded(placement))
        {
            Log.Info("Попытка просмотра рекламы, когда она не загружена. Пропуск");
            endCallback?.Invoke(false);
            return;
        }

        showCallback = endCallback;
        showingPlacement = placement;
        adLoadStates[placement] = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Показ рекламы {0}", placement));
        AdvertisingService.Instance.Show(placementIds[placement], this);
    }

    void IAdsListener.OnInitializationComplete()
    {
        Log.Info("Ads initialize SUCCESS");
        IsInitialized = true;
        IsInitializationAttemptEnded = true;
        LoadAll();
    }

    void IAdsListener.OnInitializationFailed(AdvertError error, string message)
    {
        IsInitializationAttemptEnded = true;
        Log.Info("Ads initialize FAILURE");
    }

    void IAdsListener.OnAdLoaded(string placementId)
    {
        if (placementsById.TryGetValue(placementId, out AdPlacement placement))
        {
            loadingPlacements.Remove(placement);
            adLoadStates[placement] = true;
        }

        Log.Info("Ad load SUCCESS. Placement id = " + placementId);
    }

    void IAdsListener.OnAdFailedToLoad(string placementId, AdvertError error, string message)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ad load FAILURE: Error = {0}, message = {1}", error, message));
        if (placementsById.TryGetValue(placementId, out AdPlacement placement))
        {
            loadingPlacements.Remove(placement);
            adLoadStates[placement] = false;
        }

        loadPauseTimer.Restart();
    }

    void IAdsListener.OnShowStart(string placementId) => Log.Info("Ad show start: " + placementId);

    void IAdsListener.OnShowClick(string placementId) => Log.Info("Ad show click: " + placementId);

    void IAdsListener.OnShowFailure(string placementId, AdvertError error, string message)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ad show FAILURE: Error = {0}, message = {1}", error, message));
        if (placementsById.TryGetValue(placementId, out AdPlacement placement))
        {
            // Whatever was loaded may be gone; fetch a fresh one.
            Load(placement);
        }

        Answer(false);
    }

    void IAdsListener.OnShowComplete(string placementId, AdShowCompletionState state)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ad was shown. State = {0}, placement id = {1}", state, placementId));
        bool isKnown = placementsById.TryGetValue(placementId, out AdPlacement placement);
        bool isRewarded = isKnown && placement == AdPlacement.rewarded;
        bool result = state switch
        {
            AdShowCompletionState.Completed => true,
            AdShowCompletionState.Skipped => !isRewarded,
            _ => false,
        };
        if (isKnown)
        {
            Load(placement);
        }

        Answer(result);
        AdShown?.Invoke(this, new AdShownArgs(isRewarded));
    }

    protected override void OnSingletonInitialize()
    {
        placements.Clear();
        placementIds.Clear();
        placementsById.Clear();
        adLoadStates.Clear();
        foreach (AdPlacement placement in Enum.GetValues<AdPlacement>())
        {
            string id = PlacementIdOf(placement);
            placements.Add(placement);
            placementIds[placement] = id;
            placementsById[id] = placement;
            adLoadStates[placement] = false;
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (IsShowing && !ApplicationQuittingChecker.IsQuitting)
        {
            Answer(false);
        }
    }

    protected override void Update()
    {
        // Scaled time: a paused game also pauses the retry. It fires once, as the pause runs out.
        if (loadPauseTimer.Expired)
        {
            return;
        }

        loadPauseTimer.Tick(Time.DeltaTime);
        if (loadPauseTimer.Expired)
        {
            LoadAll();
        }
    }

    private bool IsLoaded(AdPlacement placement) => adLoadStates.TryGetValue(placement, out bool isLoaded) && isLoaded;

    private void LoadAll()
    {
        for (int i = 0; i < placements.Count; i++)
        {
            AdPlacement placement = placements[i];
            if (!IsLoaded(placement) && !loadingPlacements.Contains(placement) && showingPlacement != placement)
            {
                Load(placement);
            }
        }
    }

    private void Load(AdPlacement placement)
    {
        loadingPlacements.Add(placement);
        AdvertisingService.Instance.Load(placementIds[placement], this);
    }

    private void Answer(bool result)
    {
        Action<bool>? callback = showCallback;
        showCallback = null;
        showingPlacement = null;
        callback?.Invoke(result);
    }

    public sealed class AdShownArgs : EventArgs
    {
        public readonly bool isRewarded;

        public AdShownArgs(bool isRewarded)
        {
            this.isRewarded = isRewarded;
        }
    }
}
