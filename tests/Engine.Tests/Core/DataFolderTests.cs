/*
 * Checks how Application tests whether its data folder can be written to and how it reports a
 * failure. A test sets PersistentDataPath, then reads DataFolderProblem and DataFolderFailure and
 * counts the error messages collected from Log. The path, the opener and the log event are static
 * and outlive a test, so Dispose must put them back.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("howlwood-data-").FullName;
    /// <summary>
    /// Field initializers run before the constructor subscribes, so an error logged by this read
    /// would not be counted in errors.
    /// </summary>
    private readonly string savedPath = Application.PersistentDataPath;
    private readonly List<string> errors = new();

    public DataFolderTests() => Log.MessageReceived += OnMessage;

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        // Cleared before the path is put back, so no check of the restored folder can go through a
        // test's fake stream.
        Application.WriteCheckOpener = null;
        Application.PersistentDataPath = savedPath;
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AWritableFolderHasNoProblemAndKeepsNoProbeFile()
    {
        Application.PersistentDataPath = Path.Combine(folder, "data");

        Assert.Null(Application.DataFolderProblem);
        // Listing a missing folder would throw, so this also shows that the data folder was
        // created.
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

        // Each read could set off the check again; the single error below shows that the outcome
        // is remembered for the path.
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

    [Fact]
    public void AFullDiskThatStillOpensFilesIsFoundByTheCheckAndToldAsFull()
    {
        // A full disk lets a file be made and refuses its first bytes.
        Application.WriteCheckOpener = _ => new FullDiskStream();
        Application.PersistentDataPath = Path.Combine(folder, "full");

        Assert.NotNull(Application.DataFolderProblem);
        Assert.Equal(WriteFailure.DiskFull, Application.DataFolderFailure);
        Assert.Single(errors);
    }

    // The check writes 64 KiB: through a link they would land in someone else's file.
    [SpecialFileTheory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void TheCheckWritesNeitherThroughNorIntoWhatStandsAtItsName(string kind)
    {
        string data = Path.Combine(folder, "data");
        string outside = Path.Combine(folder, "outside.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(outside, "someone else's file");
        SpecialFiles.Make(Path.Combine(data, ".write-check"), kind, outside);

        // Both the assignment and the query get a time limit, so a check that blocks on the pipe
        // is caught in whichever of them it runs.
        SpecialFiles.EndsInBoundedTime(() => Application.PersistentDataPath = data, "choosing the folder");
        SpecialFiles.EndsInBoundedTime(() => _ = Application.DataFolderProblem, "the folder's check");

        Assert.Null(Application.DataFolderProblem);
        Assert.Equal("someone else's file", File.ReadAllText(outside));
        // The planted entry is gone too: the check replaced it with its own file and then removed
        // that.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Empty(errors);
    }

    [Fact]
    public void AFolderAtTheCheckNameIsNoProblemOfTheDataFolder()
    {
        string data = Path.Combine(folder, "data");
        // A folder cannot be replaced by the probe file, yet that says nothing about whether the
        // data folder is writable. It must be left alone and raise no error.
        Directory.CreateDirectory(Path.Combine(data, ".write-check"));

        Application.PersistentDataPath = data;

        Assert.Null(Application.DataFolderProblem);
        Assert.Equal(WriteFailure.None, Application.DataFolderFailure);
        Assert.True(Directory.Exists(Path.Combine(data, ".write-check")));
        Assert.Empty(errors);
    }

    [Fact]
    public void WriteFailuresAreToldApartByTheirCause()
    {
        Assert.Equal(WriteFailure.NotAllowed, DataFile.Classify(new UnauthorizedAccessException("denied")));
        Assert.Equal(WriteFailure.Other, DataFile.Classify(new IOException("something else")));
        if (OperatingSystem.IsLinux())
        {
            // The system's own full device: every write to it fails for want of space.
            IOException full = Assert.ThrowsAny<IOException>(() =>
            {
                using var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                stream.Write(new byte[16]);
                // FileStream may hold 16 bytes in its buffer, so the device's refusal might not
                // show until the flush.
                stream.Flush(flushToDisk: true);
            });
            Assert.Equal(WriteFailure.DiskFull, DataFile.Classify(full));
        }
    }

    /// <summary>
    /// Opens like a working stream and fails on the first write. Both overloads throw, so the check
    /// meets the error whichever of the two it calls.
    /// </summary>
    private sealed class FullDiskStream : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        // Other log types are ignored, so unrelated messages do not upset the counts.
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
