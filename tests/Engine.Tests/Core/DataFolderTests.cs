using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("howlwood-data-").FullName;
    private readonly string savedPath = Application.PersistentDataPath;
    private readonly List<string> errors = new();

    public DataFolderTests() => Log.MessageReceived += OnMessage;

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Application.PersistentDataPath = savedPath;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AWritableFolderHasNoProblemAndKeepsNoProbeFile()
    {
        Application.PersistentDataPath = Path.Combine(folder, "data");

        Assert.Null(Application.DataFolderProblem);
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(folder, "data")));
        Assert.Empty(errors);
    }

    [Fact]
    public void AnUnwritableFolderIsReportedOnceHoweverOftenItIsAskedFor()
    {
        // A file where the folder should be: refused for root too, unlike permissions.
        string blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "not a folder");
        Application.PersistentDataPath = Path.Combine(blocker, "data");

        for (int i = 0; i < 5; i++)
        {
            _ = Application.PersistentDataPath;
        }

        Assert.NotNull(Application.DataFolderProblem);
        Assert.Single(errors);
        Assert.Contains("progress will not be saved", errors[0]);

        // Another folder is checked afresh.
        Application.PersistentDataPath = Path.Combine(folder, "other");
        Assert.Null(Application.DataFolderProblem);
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
