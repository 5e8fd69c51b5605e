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
        Skins = new GameObject("SkinManager", Root.Transform).AddComponent<SkinManager>();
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

    public SkinManager Skins { get; }

    public SaveManager Save { get; }

    /// <summary>The bytes of a save made in a fresh game after <paramref name="setup"/>, at the given game time.</summary>
    public static byte[] MakeSave(float gameTime, Action<SaveFixture> setup)
    {
        using var f = new SaveFixture();
        setup(f);
        f.Save.GameTime = gameTime;
        f.Save.SaveToLocal();
        return File.ReadAllBytes(f.PathOf("SaveData1.dat"));
    }

    /// <summary>An empty data folder of its own.</summary>
    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "howlwood-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // Saves reach the disk on the writer's thread: what a test reads of the folder waits for them.
    public string PathOf(string name)
    {
        Save.FinishPendingWrites();
        return Path.Combine(Folder, name);
    }

    public string[] FileNames()
    {
        Save.FinishPendingWrites();
        return Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>Signs in to the games platform's stand-in.</summary>
    public void SignIn()
    {
        Social.Authenticate();
        Frames();
        Assert.True(Social.IsAuthenticated);
    }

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
