using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// A managers root with the settings, save, debug and cheat managers over a temporary data
/// folder, and the settings appliers beside it, on a screen of a chosen size. Resolution requests
/// are recorded and applied as the platform would. The screen is put back on dispose.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    private readonly FrameRig frame = new();
    private readonly (int Width, int Height, float Dpi, int Rate, int Samples, bool IsFull) savedScreen;

    public SettingsRig(int width = 1920, int height = 1080)
    {
        savedScreen = (Screen.Width, Screen.Height, Screen.Dpi, Screen.TargetFrameRate, Screen.AntiAliasing, Screen.IsFullScreen);
        SetScreen(width, height);
        Screen.ResolutionRequested += OnResolutionRequested;
    }

    public FrameRig Frame => frame;

    public string Folder => frame.Folder;

    public List<(int Width, int Height, bool IsFullScreen)> Requests { get; } = new();

    public SettingsManager Settings { get; private set; } = null!;

    public SaveManager Save { get; private set; } = null!;

    public CheatManager Cheats { get; private set; } = null!;

    public DebugManager Debug { get; private set; } = null!;

    public GameObject Appliers { get; private set; } = null!;

    public IEnumerable<string> Infos => frame.Entries.Where(e => e.Type == LogType.Info).Select(e => e.Message);

    public static void SetScreen(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.Dpi = 96f;
        Screen.IsFullScreen = true;
    }

    /// <summary>Builds the managers (all awake together, as a scene load does), then the appliers, and runs a frame.</summary>
    public SettingsRig Start(bool withAppliers = true, Action<SettingsManager>? before = null)
    {
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Cheats = new GameObject("CheatManager", root.Transform).AddComponent<CheatManager>();
        Debug = new GameObject("DebugManager", root.Transform).AddComponent<DebugManager>();
        Save = new GameObject("SaveManager", root.Transform).AddComponent<SaveManager>();
        Settings = new GameObject("SettingsManager", root.Transform).AddComponent<SettingsManager>();
        before?.Invoke(Settings);
        Runtime.ResumeAwake();

        if (withAppliers)
        {
            Appliers = new GameObject("Settings");
            CoreSceneBuilder.AddSettingAppliers(Appliers);
        }

        frame.Step();
        return this;
    }

    /// <summary>Ends the run as the engine does on a restart: everything goes, the data folder stays.</summary>
    public void Restart(int width, int height)
    {
        frame.Host.Restart();
        SetScreen(width, height);
    }

    public void Dispose()
    {
        Screen.ResolutionRequested -= OnResolutionRequested;
        frame.Dispose();
        Screen.Width = savedScreen.Width;
        Screen.Height = savedScreen.Height;
        Screen.Dpi = savedScreen.Dpi;
        Screen.TargetFrameRate = savedScreen.Rate;
        Screen.AntiAliasing = savedScreen.Samples;
        Screen.IsFullScreen = savedScreen.IsFull;
    }

    private void OnResolutionRequested(int width, int height, bool isFullScreen)
    {
        Requests.Add((width, height, isFullScreen));
        Screen.Width = width;
        Screen.Height = height;
    }
}
