using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Initialises the online services platform whenever the device is online and an attempt is
/// open. The start-up sequence opens a new attempt while the platform stays uninitialised.
/// </summary>
public sealed class OnlineServicesController : Singleton<OnlineServicesController>
{
    // Only the pause before an offline device's second check; answers are checked every frame, so
    // the start-up sequence goes on the frame an attempt ends.
    private readonly WaitForSecondsRealtime retryPause = new(0.2f);

    /// <summary>The current attempt has ended, successfully or not; cleared to ask for a new one.</summary>
    public bool IsInitializationAttemptEnded { get; private set; }

    public bool IsInitializing => !IsInitializationAttemptEnded;

    public ServicesInitializationState State => OnlineServicesPlatform.Instance.State;

    /// <summary>Opens a new attempt when the platform is uninitialised.</summary>
    public void Initialize()
    {
        if (State == ServicesInitializationState.Uninitialized)
        {
            IsInitializationAttemptEnded = false;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        StartCoroutine(InitializeRoutine());
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }

    private IEnumerator InitializeRoutine()
    {
        if (State == ServicesInitializationState.Initialized)
        {
            // Nothing to attempt; the start-up sequence must not wait for one.
            IsInitializationAttemptEnded = true;
            yield break;
        }

        while (true)
        {
            if (IsInitializationAttemptEnded)
            {
                yield return null;
                continue;
            }

            ConnectionCheck check = InternetUtils.CheckConnection();
            yield return check;
            if (!check.IsConnected)
            {
                yield return retryPause;
                if (!IsInitializationAttemptEnded)
                {
                    ConnectionCheck second = InternetUtils.CheckConnection();
                    yield return second;
                    if (!second.IsConnected)
                    {
                        IsInitializationAttemptEnded = true;
                    }
                }

                continue;
            }

            Log.Info("Online services initialization started");
            Task initialization = OnlineServicesPlatform.Instance.InitializeAsync(
                Application.IsDevelopmentBuild ? OnlineServicesPlatform.DevelopmentEnvironment : null);
            while (!initialization.IsCompleted)
            {
                yield return null;
            }

            if (initialization.IsFaulted || initialization.IsCanceled)
            {
                Log.Warning("Online services initialization failed: " + (initialization.Exception?.GetBaseException().Message ?? "cancelled"));
            }

            Log.Info("Online services initialization ended");
            IsInitializationAttemptEnded = true;
            if (State == ServicesInitializationState.Initialized)
            {
                yield break;
            }
        }
    }
}
