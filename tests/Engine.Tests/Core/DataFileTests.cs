using System.Diagnostics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class DataFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-datafile-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData("plain", true, "")]
    [InlineData("empty", true, "")]
    [InlineData("over the limit", false, "over the limit of 64")]
    [InlineData("pipe", false, "not a regular file")]
    [InlineData("device", false, "not a regular file")]
    [InlineData("missing", false, "")]
    public void OnlyAPlainFileWithinTheLimitIsRead(string kind, bool isRead, string reason)
    {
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
                File.WriteAllBytes(path, new byte[65]);
                break;
            case "pipe":
                using (Process? mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo!.WaitForExit();
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // A pipe blocks a plain open until someone writes: the read must not wait for that.
        bool result = false;
        byte[] data = Array.Empty<byte>();
        string problem = string.Empty;
        var reader = new Thread(() => result = DataFile.TryReadAll(path, 64, out data, out problem)) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), "the read waited");

        Assert.Equal(isRead, result);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(kind == "plain" ? new byte[] { 1, 2, 3 } : Array.Empty<byte>(), data);
    }

    [Fact]
    public void AFailedWriteKeepsThePreviousFileAndRemovesTheTemporaryOne()
    {
        string path = Path.Combine(folder, "profile.json");
        string temporary = path + ".tmp";
        File.WriteAllText(path, "old");
        File.CreateSymbolicLink(temporary, "/dev/full");

        bool isWritten = DataFile.TryWriteAtomically(path, temporary, new byte[] { 1, 2, 3 }, out string problem);

        Assert.False(isWritten);
        Assert.NotEmpty(problem);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "profile.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteReplacesTheFileWhole()
    {
        string path = Path.Combine(folder, "save.dat");
        File.WriteAllText(path, "a longer old content");

        Assert.True(DataFile.TryWriteAtomically(path, path + ".tmp", new byte[] { 7, 8 }, out _));

        Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "save.dat" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }
}
