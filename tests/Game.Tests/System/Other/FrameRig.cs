using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// A fresh engine over a temporary data folder with fresh service stand-ins, a fake connectivity
/// probe (no network) and the log captured. Frames have a fixed length.
/// </summary>
internal sealed class FrameRig : IDisposable
{
    public const float Dt = 0.1f;

    public FrameRig()
    {
        Runtime.Reset();
        Log.Echo = null;
        Folder = Path.Combine(Path.GetTempPath(), "howlwood-frame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        PlayGamesService.ResetInstance();
        OnlineServicesPlatform.ResetInstance();
        AdvertisingService.ResetInstance();
        Probe = new FakeConnectionProbe();
        InternetUtils.Probe = Probe;
        Log.MessageReceived += OnLog;
    }

    public string Folder { get; }

    public FakeConnectionProbe Probe { get; }

    public List<(string Message, LogType Type)> Entries { get; } = new();

    public IEnumerable<string> Warnings => Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    /// <summary>Real seconds since start-up, as the frames built them.</summary>
    public static double Now => Time.RealtimeSinceStartup;

    /// <summary>Brings the online services platform up directly, as the controller would when online.</summary>
    public void InitializeOnlineServices()
    {
        OnlineServicesPlatform.Instance.InitializeAsync(null);
        Assert.True(StepUntil(() => OnlineServicesPlatform.Instance.State == ServicesInitializationState.Initialized, 5f));
    }

    public void WriteRemoteSettings(string json) => File.WriteAllText(OnlineServicesPlatform.RemoteSettingsPath, json);

    /// <summary>Steps frames; before each, background work is let finish so its answer lands on a known frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            SpinWait.SpinUntil(() => BackgroundWork.IsIdle, TimeSpan.FromSeconds(10));
            Runtime.Step(Dt);
        }
    }

    /// <summary>Steps frames without waiting for background work (it may be stuck on purpose).</summary>
    public void StepFreely(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Dt);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until the condition holds; false when it did not within the given real seconds.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Runtime.Reset();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (Entries)
        {
            Entries.Add((message, type));
        }
    }
}
