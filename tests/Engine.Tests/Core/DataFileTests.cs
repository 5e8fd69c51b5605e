/*
 * Checks that DataFile reads and writes plain files and nothing else, whatever stands at the path.
 * Each test works in its own temporary folder, puts a link, pipe, device or folder at a name
 * DataFile will use, and then looks at the result, the reported failure and what is left in the
 * folder. Outside is the file that links point to; its unchanged text proves that nothing was
 * written through them. Calls that could block on a pipe run under a time limit, so a fault fails
 * the test instead of hanging the run.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, since xUnit makes a new one for each case and
    /// may run classes in parallel.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-datafile-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(folder);

    // A file of someone else's, beside the data folder: nothing the game does may change it.
    private string Outside => folder + "-outside";

    public void Dispose()
    {
        // The recursive delete removes a link itself, not what it points to. File.Delete accepts a
        // missing file, so tests that never made Outside need no special handling.
        Directory.Delete(folder, true);
        File.Delete(Outside);
    }

    /// <summary>
    /// The kind is checked first because ReadAllBytes follows links: matching content alone would
    /// not show that the path itself is a plain file.
    /// </summary>
    private static void AssertPlainFile(string path, byte[] content)
    {
        Assert.Equal(DataFileKind.Regular, DataFile.KindOf(path));
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("plain", true, "")]
    [InlineData("empty", true, "")]
    [InlineData("over the limit", false, "over the limit of 64")]
    [InlineData("pipe", false, "not a regular file")]
    [InlineData("device", false, "not a regular file")]
    [InlineData("link to a plain file", false, "not a regular file (a symbolic link)")]
    [InlineData("folder", false, "not a regular file (a folder)")]
    [InlineData("missing", false, "")]
    public void OnlyAPlainFileWithinTheLimitIsRead(string kind, bool isRead, string reason)
    {
        // "missing" has no case in the switch below, so nothing is made at the path.
        string path = Path.Combine(folder, "file");
        switch (kind)
        {
            case "plain":
                File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "over the limit":
                // One byte more than the limit of 64 passed to the read.
                File.WriteAllBytes(path, new byte[65]);
                break;
            case "pipe":
                SpecialFiles.MakePipe(path);
                break;
            case "device":
                // What stands at the path is a link. /dev/zero never reaches an end, so a read
                // that followed it could not count on finding one.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a plain file":
                File.WriteAllBytes(Outside, new byte[] { 1, 2, 3 });
                File.CreateSymbolicLink(path, Outside);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }

        // A pipe blocks a plain open until someone writes: the read must not wait for that.
        bool result = false;
        byte[] data = Array.Empty<byte>();
        string problem = string.Empty;
        // Being a background thread, a read that stays stuck does not keep the test process alive.
        // The three results are captured variables, read after Join has confirmed that the thread
        // ended.
        var reader = new Thread(() => result = DataFile.TryReadAll(path, 64, out data, out problem)) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), "the read waited");

        Assert.Equal(isRead, result);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // A refused read hands back an empty array, never part of the content.
        Assert.Equal(kind == "plain" ? new byte[] { 1, 2, 3 } : Array.Empty<byte>(), data);
    }

    [Fact]
    public void AFailedWriteKeepsThePreviousFileAndRemovesTheTemporaryOne()
    {
        string path = Path.Combine(folder, "profile.json");
        string temporary = path + ".tmp";
        File.WriteAllText(path, "old");

        // The disk fills as the temporary file is finished.
        bool isWritten = DataFile.TryWriteAtomically(path, temporary, new byte[] { 1, 2, 3 }, out string problem, out WriteFailure failure, () => throw new IOException("No space left on device", 28));

        // The hook throws before the temporary file takes over the target's name, so "old" is
        // still there. The single name in the listing shows that the .tmp file was cleaned up.
        Assert.False(isWritten);
        Assert.NotEmpty(problem);
        Assert.Equal(WriteFailure.DiskFull, failure);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "profile.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    // Whatever stands at the temporary name is put aside unopened: the write lands in the folder and nowhere else.
    [SpecialFileTheory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    [InlineData("full")]
    public void AWriteGoesNeitherThroughNorIntoWhatStandsAtTheTemporaryName(string kind)
    {
        string path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, "old");
        File.WriteAllText(Outside, "someone else's file");
        SpecialFiles.Make(path + ".tmp", kind, Outside);

        bool isWritten = false;
        // Opening a pipe for writing can wait for a reader that never comes, hence the time limit.
        SpecialFiles.EndsInBoundedTime(() => isWritten = DataFile.TryWriteAtomically(path, path + ".tmp", new byte[] { 7, 8 }, out _), "the write");

        Assert.True(isWritten);
        Assert.Equal("someone else's file", File.ReadAllText(Outside));
        // Had the planted link been renamed onto the target, the path would now be a link. This
        // check rules that out as well as wrong content.
        AssertPlainFile(path, new byte[] { 7, 8 });
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [SpecialFileFact]
    public void AWriteReplacesALinkAtTheTargetInsteadOfWritingThroughIt()
    {
        string path = Path.Combine(folder, "SaveData3.dat");
        File.WriteAllText(Outside, "someone else's file");
        File.CreateSymbolicLink(path, Outside);

        // The finished temporary file takes over the name, so the link is replaced and its target
        // is never opened for writing. The temporary name need not be built from the target's.
        Assert.True(DataFile.TryWriteAtomically(path, Path.Combine(folder, "partial-SaveData.tmp"), new byte[] { 7, 8 }, out _));

        Assert.Equal("someone else's file", File.ReadAllText(Outside));
        AssertPlainFile(path, new byte[] { 7, 8 });
    }

    // A folder may hold anything: it is never removed, and the failure says that the name is taken, not that the folder is unwritable.
    [Theory]
    [InlineData("temporary")]
    [InlineData("target")]
    public void AFolderAtANameTheWriteNeedsIsLeftAndToldAsTheNameTaken(string where)
    {
        string path = Path.Combine(folder, "SaveData2.dat");
        string temporary = Path.Combine(folder, "partial-SaveData.tmp");
        string blocked = where == "temporary" ? temporary : path;
        Directory.CreateDirectory(blocked);
        // The file inside makes the folder non-empty and shows, if it survives, that the folder
        // was neither removed nor emptied.
        File.WriteAllText(Path.Combine(blocked, "keep.txt"), "kept");

        bool isWritten = DataFile.TryWriteAtomically(path, temporary, new byte[] { 7, 8 }, out string problem, out WriteFailure failure);

        Assert.False(isWritten);
        Assert.Equal(WriteFailure.NameTaken, failure);
        // The message must name the path that is in the way, which may be the temporary one and
        // not the file the caller asked for.
        Assert.Contains(blocked, problem, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(blocked, "keep.txt")));
        // Nothing else may remain: no target when the temporary name was blocked, and no temporary
        // file when the target was.
        Assert.Equal(new[] { Path.GetFileName(blocked) }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [SpecialFileTheory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void AFreshFileIsMadeInPlaceOfWhatStoodAtItsName(string kind)
    {
        string path = Path.Combine(folder, ".write-check");
        File.WriteAllText(Outside, "someone else's file");
        SpecialFiles.Make(path, kind, Outside);

        // The using declaration closes the stream as the lambda ends, so both bytes are in the
        // file before it is checked below.
        SpecialFiles.EndsInBoundedTime(
            () =>
            {
                using FileStream stream = DataFile.CreateFresh(path);
                stream.Write(new byte[] { 7, 8 });
            },
            "making the file");

        Assert.Equal("someone else's file", File.ReadAllText(Outside));
        AssertPlainFile(path, new byte[] { 7, 8 });
    }

    /// <summary>
    /// The entry at the path decides, not what it leads to. A dangling link is therefore a Link and
    /// not Missing, and "zero" is a Link and not a Device.
    /// </summary>
    [SpecialFileTheory]
    [InlineData("missing", DataFileKind.Missing)]
    [InlineData("plain", DataFileKind.Regular)]
    [InlineData("folder", DataFileKind.Folder)]
    [InlineData("link", DataFileKind.Link)]
    [InlineData("dangling link", DataFileKind.Link)]
    [InlineData("pipe", DataFileKind.Pipe)]
    [InlineData("zero", DataFileKind.Link)]
    public void AKindIsSeenWithoutFollowingALink(string what, DataFileKind kind)
    {
        string path = Path.Combine(folder, "file");
        File.WriteAllText(Outside, "someone else's file");
        switch (what)
        {
            case "missing":
                break;
            case "plain":
                File.WriteAllText(path, "mine");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(folder, "nothing"));
                break;
            default:
                SpecialFiles.Make(path, what, Outside);
                break;
        }

        Assert.Equal(kind, DataFile.KindOf(path));
    }

    [SpecialFileFact]
    public void ADeviceItselfIsSeenAsOne()
    {
        // Here the path is the device and no link stands in between, so the kind is Device. The
        // read is refused for that kind, not for its size.
        Assert.Equal(DataFileKind.Device, DataFile.KindOf("/dev/zero"));
        Assert.False(DataFile.TryReadAll("/dev/zero", 64, out _, out string problem));
        Assert.Contains("not a regular file (a device)", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AWriteReplacesTheFileWhole()
    {
        string path = Path.Combine(folder, "save.dat");
        // The old text is longer than the two new bytes, so writing over it in place without
        // cutting it short would leave a tail that the comparison catches.
        File.WriteAllText(path, "a longer old content");

        Assert.True(DataFile.TryWriteAtomically(path, path + ".tmp", new byte[] { 7, 8 }, out _));

        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "save.dat" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }
}
