using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>A managers root with the managers the save tests need, over a temporary data folder.</summary>
internal sealed class SaveFixture : IDisposable
{
    public SaveFixture(string? folder = null, Action<SaveManager>? configure = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "howlwood-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime.Reset();
        Log.Echo = null;
        Application.PersistentDataPath = Folder;
        PlayGamesService.ResetInstance();
        Messages = new List<string>();
        Log.MessageReceived += OnLog;

        Runtime.SuspendAwake();
        Root = new GameObject("Managers");
        Root.AddComponent<Managers>();
        Player = new GameObject("PlayerManager", Root.Transform).AddComponent<PlayerManager>();
        Resources = new GameObject("ResourceManager", Root.Transform).AddComponent<ResourceManager>();
        Social = new GameObject("SocialPlatformManager", Root.Transform).AddComponent<SocialPlatformManager>();
        Save = new GameObject("SaveManager", Root.Transform).AddComponent<SaveManager>();
        configure?.Invoke(Save);
        Runtime.ResumeAwake();
    }

    public string Folder { get; }

    public List<string> Messages { get; }

    public GameObject Root { get; }

    public PlayerManager Player { get; }

    public ResourceManager Resources { get; }

    public SocialPlatformManager Social { get; }

    public SaveManager Save { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string[] FileNames() => Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    /// <summary>Steps frames so deferred platform answers arrive.</summary>
    public void Frames(int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Step(0.02f);
        }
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

    private void OnLog(string message, string stackTrace, LogType type) => Messages.Add(message);
}
