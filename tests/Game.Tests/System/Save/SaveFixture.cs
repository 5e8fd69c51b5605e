using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>A managers root with the managers the save tests need, on the headless host over a data folder of its own.</summary>
internal sealed class SaveFixture : IDisposable
{
    private readonly HeadlessHost host;

    public SaveFixture(string? folder = null, Action<SaveManager>? configure = null)
    {
        Folder = folder ?? NewFolder();
        host = new HeadlessHost(Folder);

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

    public IReadOnlyList<string> Messages => host.Messages;

    public IEnumerable<string> Warnings => host.Warnings;

    public IEnumerable<string> Errors => host.Errors;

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
    public void Frames(int count = 3) => host.Step(count);

    public void Dispose()
    {
        host.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
