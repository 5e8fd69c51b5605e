using System.Text.Json;
using System.Text.Unicode;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Local stand-in for the online services platform: initialisation, anonymous sign-in and the
/// remote settings, whose values come from the optional file "remote-settings.json" in the data
/// folder. Every answer arrives later, in real time, on the main thread; the file is read on a
/// pool thread. The switches let tests make each call fail.
/// </summary>
public sealed class OnlineServicesPlatform
{
    public const string RemoteSettingsFileName = "remote-settings.json";
    public const string DevelopmentEnvironment = "development";
    public const string ProductionEnvironment = "production";

    // A settings file is a handful of keys; anything larger is not ours.
    private const long MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    private TaskCompletionSource? initialization;

    private OnlineServicesPlatform()
    {
    }

    /// <summary>Raised on the main thread when a fetch ends, successfully or not.</summary>
    public event Action<ConfigResponse>? FetchCompleted;

    public static OnlineServicesPlatform Instance { get; private set; } = new();

    public ServicesInitializationState State { get; private set; }

    /// <summary>The environment named at initialisation; null for the default (production) one.</summary>
    public string? EnvironmentName { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>The configuration of the last successful fetch; null before one.</summary>
    public RemoteAppConfig? AppConfig { get; private set; }

    /// <summary>Real seconds before an initialisation answers.</summary>
    public float InitializationDelaySeconds { get; set; } = 0.5f;

    /// <summary>Real seconds before a sign-in or a fetch answers.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.2f;

    public bool IsInitializationFailing { get; set; }

    public bool IsSignInFailing { get; set; }

    public bool IsFetchFailing { get; set; }

    /// <summary>Fetches asked for so far.</summary>
    public int FetchCount { get; private set; }

    /// <summary>Where the remote values are read from.</summary>
    public static string RemoteSettingsPath => Path.Combine(Application.PersistentDataPath, RemoteSettingsFileName);

    /// <summary>A fresh platform with default switches, uninitialised and signed out (tests).</summary>
    public static void ResetInstance() => Instance = new OnlineServicesPlatform();

    /// <summary>Initialises the platform; a development environment when named so, else production.</summary>
    public Task InitializeAsync(string? environmentName)
    {
        if (State == ServicesInitializationState.Initialized)
        {
            return Task.CompletedTask;
        }

        if (State == ServicesInitializationState.Initializing && initialization != null)
        {
            return initialization.Task;
        }

        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        initialization = completion;
        State = ServicesInitializationState.Initializing;
        EnvironmentName = environmentName;
        bool isFailing = IsInitializationFailing;
        RealtimeDelay.After(InitializationDelaySeconds, () =>
        {
            initialization = null;
            if (isFailing)
            {
                State = ServicesInitializationState.Uninitialized;
                completion.SetException(new InvalidOperationException("The online services could not be reached."));
                return;
            }

            State = ServicesInitializationState.Initialized;
            completion.SetResult();
        });
        return completion.Task;
    }

    public Task SignInAnonymouslyAsync()
    {
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        RealtimeDelay.After(AnswerDelaySeconds, () =>
        {
            if (State != ServicesInitializationState.Initialized)
            {
                completion.SetException(new InvalidOperationException("The online services are not initialized."));
                return;
            }

            if (IsSignInFailing)
            {
                completion.SetException(new InvalidOperationException("The anonymous sign-in was refused."));
                return;
            }

            IsSignedIn = true;
            completion.SetResult();
        });
        return completion.Task;
    }

    /// <summary>
    /// Fetches the configuration; <see cref="FetchCompleted"/> reports the end. Needs an initialised
    /// platform and a signed-in user, else the fetch fails.
    /// </summary>
    public Task FetchConfigsAsync(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        FetchCount++;
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (State != ServicesInitializationState.Initialized || !IsSignedIn || IsFetchFailing)
        {
            RealtimeDelay.After(AnswerDelaySeconds, () => EndFetch(completion, null));
            return completion.Task;
        }

        double dueAt = Time.RealtimeSinceStartup + Math.Max(AnswerDelaySeconds, 0f);
        string path = RemoteSettingsPath;
        string environmentId = EnvironmentName ?? ProductionEnvironment;
        BackgroundWork.Run(() =>
        {
            // Whatever goes wrong in the read, the fetch still ends: as a failure.
            (RemoteAppConfig? config, string? problem) = ReadConfig(path, environmentId);
            RealtimeDelay.At(dueAt, () =>
            {
                if (problem != null)
                {
                    Log.Warning(problem);
                }

                EndFetch(completion, config);
            });
        });
        return completion.Task;
    }

    private static (RemoteAppConfig? Config, string? Problem) ReadConfig(string path, string environmentId)
    {
        try
        {
            DataFileKind kind = DataFile.KindOf(path);
            if (kind != DataFileKind.Regular)
            {
                // No remote values: the game's own ones stand. A link, a pipe or a device there is no file of ours either.
                string? refusal = kind == DataFileKind.Missing ? null : $"Remote settings file '{path}' is not a plain file ({kind}); the game's own values stand.";
                return (new RemoteAppConfig(environmentId, ConfigOrigin.Default, new Dictionary<string, JsonElement>()), refusal);
            }

            if (!DataFile.TryReadAll(path, MaxFileBytes, out byte[] bytes, out string problem))
            {
                return (null, $"Remote settings file '{path}' cannot be read ({problem}); ignored.");
            }

            ReadOnlyMemory<byte> json = DataFile.WithoutByteOrderMark(bytes);

            // The reader checks the structure only; a bad byte inside a string would throw at its first use.
            if (!Utf8.IsValid(json.Span))
            {
                return (null, $"Remote settings file '{path}' is not valid UTF-8; ignored.");
            }

            using JsonDocument document = JsonDocument.Parse(json, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, $"Remote settings file '{path}' does not hold a JSON object; ignored.");
            }

            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.Clone();
            }

            return (new RemoteAppConfig(environmentId, ConfigOrigin.Remote, values), null);
        }
        catch (Exception exception)
        {
            return (null, $"Remote settings file '{path}' cannot be read: {exception.Message}");
        }
    }

    private void EndFetch(TaskCompletionSource completion, RemoteAppConfig? config)
    {
        if (config != null)
        {
            AppConfig = config;
        }

        ConfigResponse response = config != null
            ? new ConfigResponse(ConfigRequestStatus.Success, config.Origin)
            : new ConfigResponse(ConfigRequestStatus.Failed, ConfigOrigin.Default);
        try
        {
            FetchCompleted?.Invoke(response);
        }
        finally
        {
            completion.SetResult();
        }
    }
}
