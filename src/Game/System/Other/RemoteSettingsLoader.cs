using System.Collections;
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Fetches the remote settings once per run, after the start-up sequence arms it, and copies the
/// values it accepts into the managers' fields.
/// </summary>
public sealed class RemoteSettingsLoader : Singleton<RemoteSettingsLoader>
{
    private static readonly IReadOnlyDictionary<string, string> NoAttributes = new Dictionary<string, string>();
    private static bool isStarted;

    private bool isInitializing;
    private OnlineServicesPlatform? subscribedPlatform;

    static RemoteSettingsLoader()
    {
        StaticStateReset.Register(() =>
        {
            isStarted = false;
            Loaded = null;
        });
    }

    /// <summary>Raised once, after the values were applied, with the loader as sender.</summary>
    public static event EventHandler<LoadedArgs>? Loaded;

    /// <summary>A fetch has completed (or failed for good).</summary>
    public bool IsLoadAttemptEnded { get; private set; }

    /// <summary>A configuration was available when the fetch completed.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Arms the loader: its routine signs in and fetches.</summary>
    public void Initialize()
    {
        if (!isInitializing)
        {
            isInitializing = true;
        }
    }

    protected override void Awake()
    {
        StartCoroutine(LoadRoutine());
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
        if (subscribedPlatform != null)
        {
            subscribedPlatform.FetchCompleted -= OnFetchCompleted;
            subscribedPlatform = null;
        }
    }

    private IEnumerator LoadRoutine()
    {
        if (isStarted)
        {
            yield break;
        }

        isStarted = true;

        // Checked every frame rather than every 0.2 s: the start-up sequence waits on each answer.
        while (!isInitializing)
        {
            yield return null;
        }

        Log.Info("Remote config preparing to fetch");
        OnlineServicesPlatform platform = OnlineServicesPlatform.Instance;
        subscribedPlatform = platform;
        platform.FetchCompleted += OnFetchCompleted;
        if (!platform.IsSignedIn)
        {
            Log.Info("Remote config anonymous sign-in started");
            Task signIn = platform.SignInAnonymouslyAsync();
            while (!signIn.IsCompleted)
            {
                yield return null;
            }

            if (!signIn.IsCompletedSuccessfully)
            {
                Log.Warning("Remote config anonymous sign-in failed: " + (signIn.Exception?.GetBaseException().Message ?? "cancelled"));
                EndAttempt();
                yield break;
            }

            Log.Info("Remote config anonymous sign-in completed");
        }

        Log.Info("Remote config fetch started");
        Task fetch = platform.FetchConfigsAsync(NoAttributes, NoAttributes);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        if (!IsLoadAttemptEnded)
        {
            string reason = fetch.IsCompletedSuccessfully ? "it ended without an answer" : fetch.Exception?.GetBaseException().Message ?? "cancelled";
            Log.Warning("Remote config fetch failed: " + reason);
            EndAttempt();
        }
    }

    private void OnFetchCompleted(ConfigResponse response)
    {
        if (IsLoadAttemptEnded)
        {
            return;
        }

        RemoteAppConfig? config = subscribedPlatform?.AppConfig;
        if (config != null)
        {
            try
            {
                RemoteSettingsApplier.Apply(config);
                IsLoaded = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote config loaded. Environment id = {0}, origin = {1}", config.EnvironmentId, config.Origin));
            }
            catch (Exception exception)
            {
                // The start-up sequence waits for this attempt to end, whatever the values hold.
                Log.Error("Remote config could not be applied: " + exception.Message);
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote config fetch completed. Status = {0}, request origin = {1}", response.Status, response.RequestOrigin));
        EndAttempt();
    }

    private void EndAttempt()
    {
        IsLoadAttemptEnded = true;
        Loaded?.Invoke(this, new LoadedArgs(IsLoaded));
    }

    public sealed class LoadedArgs : EventArgs
    {
        public readonly bool success;

        public LoadedArgs(bool success)
        {
            this.success = success;
        }
    }
}
