using System.Collections;
using System.Diagnostics;
using System.Net;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Whether the device can reach the internet, by asking two well-known sites in turn. The probes
/// run off the main thread and the answer comes back on it, so an offline device never stalls a
/// frame. Every member is static.
/// </summary>
public sealed class InternetUtils : Behaviour
{
    public const string DefaultFirstProbeSite = "http://www.google.com/";
    public const string DefaultSecondProbeSite = "http://www.bing.com/";

    private static readonly IConnectionProbe DefaultProbe = new ShortTimeoutWebClient();
    private static string firstProbeSite = DefaultFirstProbeSite;
    private static string secondProbeSite = DefaultSecondProbeSite;
    private static IConnectionProbe probe = DefaultProbe;

    static InternetUtils()
    {
        StaticStateReset.Register(() =>
        {
            LastFirstSitePingTime = 0f;
            LastSecondSitePingTime = 0f;
            InternetConnectionChecked = null;
            firstProbeSite = DefaultFirstProbeSite;
            secondProbeSite = DefaultSecondProbeSite;
            probe = DefaultProbe;
        });
    }

    /// <summary>Raised on the main thread at the end of every <see cref="CheckConnection"/>, whatever its answer.</summary>
    public static event EventHandler? InternetConnectionChecked;

    /// <summary>Seconds the last check waited for the first site.</summary>
    public static float LastFirstSitePingTime { get; private set; }

    /// <summary>Seconds the last check waited for the second site.</summary>
    public static float LastSecondSitePingTime { get; private set; }

    /// <summary>Home page of the first probe site; only absolute http or https addresses are taken.</summary>
    public static string FirstProbeSite
    {
        get => firstProbeSite;
        set => firstProbeSite = AcceptSite(value, firstProbeSite);
    }

    /// <summary>Home page of the second probe site; only absolute http or https addresses are taken.</summary>
    public static string SecondProbeSite
    {
        get => secondProbeSite;
        set => secondProbeSite = AcceptSite(value, secondProbeSite);
    }

    /// <summary>What sends the requests; tests put a fake here.</summary>
    public static IConnectionProbe Probe
    {
        get => probe;
        set => probe = value ?? DefaultProbe;
    }

    /// <summary>
    /// Asks the first site, then the second, each with a 4 s time-out; true when both answered.
    /// The result, the two times and <see cref="InternetConnectionChecked"/> arrive on the main thread.
    /// </summary>
    public static ConnectionCheck CheckConnection()
    {
        var check = new ConnectionCheck();
        IConnectionProbe used = probe;
        string first = firstProbeSite;
        string second = secondProbeSite;
        BackgroundWork.Run(async () =>
        {
            (bool isConnected, float firstTime, float secondTime) = await ProbeBoth(used, first, second).ConfigureAwait(false);
            MainThread.Post(() => Deliver(check, isConnected, firstTime, secondTime));
        });
        return check;
    }

    /// <summary>
    /// One HEAD request to the first site with the given time-out in seconds; the callback hears true
    /// when the site answered at all, an error status included. Leaves the times and the event alone.
    /// </summary>
    public static IEnumerator CheckInternetConnectionAsync(Action<bool>? endCallback, int timeout)
    {
        Task<ProbeOutcome> request = SendSafely(probe, firstProbeSite, true, TimeSpan.FromSeconds(Math.Max(timeout, 0)));
        while (!request.IsCompleted)
        {
            yield return null;
        }

        bool isConnected = request.IsCompletedSuccessfully && CompletedTask.ResultOf(request) != ProbeOutcome.Unreachable;
        endCallback?.Invoke(isConnected);
    }

    private static async Task<(bool IsConnected, float FirstTime, float SecondTime)> ProbeBoth(IConnectionProbe used, string first, string second)
    {
        TimeSpan timeout = TimeSpan.FromMilliseconds(ShortTimeoutWebClient.TimeoutMilliseconds);
        var watch = Stopwatch.StartNew();
        if (await SendSafely(used, first, false, timeout).ConfigureAwait(false) != ProbeOutcome.Answered)
        {
            float failed = (float)watch.Elapsed.TotalSeconds;
            return (false, failed, failed);
        }

        float firstTime = (float)watch.Elapsed.TotalSeconds;
        watch.Restart();
        if (await SendSafely(used, second, false, timeout).ConfigureAwait(false) != ProbeOutcome.Answered)
        {
            float failed = (float)watch.Elapsed.TotalSeconds;
            return (false, failed, failed);
        }

        return (true, firstTime, (float)watch.Elapsed.TotalSeconds);
    }

    private static async Task<ProbeOutcome> SendSafely(IConnectionProbe used, string address, bool isHeadRequest, TimeSpan timeout)
    {
        try
        {
            return await used.ProbeAsync(address, isHeadRequest, timeout).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A broken probe counts as no network; the check reports, it does not throw.
            return ProbeOutcome.Unreachable;
        }
    }

    private static void Deliver(ConnectionCheck check, bool isConnected, float firstTime, float secondTime)
    {
        LastFirstSitePingTime = firstTime;
        LastSecondSitePingTime = secondTime;
        check.Complete(isConnected);
        InternetConnectionChecked?.Invoke(null, EventArgs.Empty);
    }

    private static string AcceptSite(string? value, string current)
    {
        if (IsWebAddress(value))
        {
            return value!;
        }

        Log.Warning($"Probe site '{value}' is not an absolute http or https address; keeping '{current}'.");
        return current;
    }

    private static bool IsWebAddress(string? value)
        => Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The real probe: plain HTTP requests that give up after their time-out and never log.</summary>
    public sealed class ShortTimeoutWebClient : IConnectionProbe
    {
        public const int TimeoutMilliseconds = 4000;

        private static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromMilliseconds(TimeoutMilliseconds),
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

        public async Task<ProbeOutcome> ProbeAsync(string address, bool isHeadRequest, TimeSpan timeout)
        {
            if (!IsWebAddress(address))
            {
                return ProbeOutcome.Unreachable;
            }

            using var cancellation = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(isHeadRequest ? HttpMethod.Head : HttpMethod.Get, address);
            try
            {
                using HttpResponseMessage response = await Client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation.Token)
                    .ConfigureAwait(false);
                return response.IsSuccessStatusCode ? ProbeOutcome.Answered : ProbeOutcome.ErrorStatus;
            }
            catch (HttpRequestException exception) when (exception.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ResponseEnded)
            {
                // The server was reached but its answer could not be read.
                return ProbeOutcome.ErrorStatus;
            }
            catch (Exception)
            {
                return ProbeOutcome.Unreachable;
            }
        }
    }
}
