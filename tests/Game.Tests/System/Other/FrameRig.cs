using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The headless host with the online services' helpers the start-up tests share.</summary>
internal sealed class FrameRig : IDisposable
{
    public const float Dt = HeadlessHost.FrameLength;

    public HeadlessHost Host { get; } = new();

    public string Folder => Host.DataFolder;

    public FakeConnectionProbe Probe => Host.Probe;

    public List<(string Message, LogType Type)> Entries => Host.Entries;

    public IEnumerable<string> Warnings => Host.Warnings;

    /// <summary>Real seconds since start-up, as the frames built them.</summary>
    public static double Now => HeadlessHost.Now;

    /// <summary>Brings the online services platform up directly, as the controller would when online.</summary>
    public void InitializeOnlineServices()
    {
        OnlineServicesPlatform.Instance.InitializeAsync(null);
        Assert.True(StepUntil(() => OnlineServicesPlatform.Instance.State == ServicesInitializationState.Initialized, 5f));
    }

    public void WriteRemoteSettings(string json) => File.WriteAllText(OnlineServicesPlatform.RemoteSettingsPath, json);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepFreely(int frames) => Host.StepFreely(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 120f) => Host.StepUntil(condition, maxSeconds);

    public void Dispose() => Host.Dispose();
}
