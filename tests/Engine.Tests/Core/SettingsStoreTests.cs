/*
 * Exercises the static SettingsStore against real files in a temporary folder: typed values,
 * saving and reloading, damaged input, and special files at the settings name or the temporary
 * name. The store and Log are shared by the whole process, so the constructor closes the store and
 * subscribes Record, and Dispose undoes this before it deletes the folder. A typical test puts
 * something on disk, calls Open, then checks the store's answers, the files left in the folder and
 * the messages gathered in logged. A reload is Close followed by Open, which makes the later reads
 * depend on the file and not on memory.
 */
using System.Text;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly string folder;
    /// <summary>
    /// Filled by Record. The test runner makes a new instance for each test case, so the list
    /// starts empty and a count of one means one message in this case.
    /// </summary>
    private readonly List<(string Message, LogType Type)> logged = new();
    /// <summary>
    /// Read in the constructor body, thus after the host field has been built, and put back by
    /// Dispose so that a change of Log.Echo does not reach the next test.
    /// </summary>
    private readonly TextWriter? savedEcho;

    public SettingsStoreTests()
    {
        // The store is static: values or an open folder left by an earlier test would otherwise
        // show up here, and WorksInMemoryUntilOpened relies on starting closed.
        SettingsStore.Close();
        folder = Path.Combine(Path.GetTempPath(), "howlwood-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        savedEcho = Log.Echo;
        Log.MessageReceived += Record;
    }

    private string SettingsPath => Path.Combine(folder, SettingsStore.FileName);

    /// <summary>
    /// Each text must be refused as a whole. The rows cover broken syntax, a wrong root, an unknown
    /// or wrongly shaped section, a value of the wrong type, a number out of range (99999999999 is
    /// above int.MaxValue, 2147483647) and a key given twice, within one section or across two.
    /// Some rows hold a good "lives" entry, so a store that kept the readable part would fail the
    /// HasKey check.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "this is not json",
        string.Empty,
        "{\"int\": {\"lives\": 3}",
        "[1, 2, 3]",
        "null",
        "{\"int\": [1, 2]}",
        "{\"colours\": {\"lives\": 3}}",
        "{\"int\": {\"lives\": \"three\"}}",
        "{\"int\": {\"lives\": 2.5}}",
        "{\"int\": {\"lives\": 99999999999}}",
        "{\"float\": {\"volume\": true}}",
        "{\"float\": {\"volume\": 1e999}}",
        "{\"string\": {\"name\": 5}}",
        "{\"bool\": {\"muted\": 1}}",
        "{\"int\": {\"lives\": 3}, \"float\": {\"lives\": 1.5}}",
        "{\"int\": {\"lives\": 3, \"lives\": 4}}",
    };

    public void Dispose()
    {
        // Log's event is static, so a handler left on it would keep this instance alive and go on
        // recording messages of later tests.
        Log.MessageReceived -= Record;
        Log.Echo = savedEcho;
        SettingsStore.Close();
        Directory.Delete(folder, recursive: true);
        host.Dispose();
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        SettingsStore.Open(folder);
        SettingsStore.SetInt("lives", int.MinValue);
        SettingsStore.SetFloat("volume", 0.1f);
        // Neither 0.1 nor 1/3 is exact in binary, and the reads below compare without a tolerance,
        // so the file must carry enough digits to give back the same float.
        SettingsStore.SetFloat("third", 1f / 3f);
        SettingsStore.SetString("name", "Волк \"Серый\" \\ wolf");
        SettingsStore.SetString("empty", string.Empty);
        SettingsStore.SetBool("muted", true);
        SettingsStore.SetBool("tutorial", false);
        Assert.True(SettingsStore.Save());

        SettingsStore.Close();
        // Shows that Close drops the values in memory; without this the checks after the second
        // Open could pass without reading the file.
        Assert.False(SettingsStore.HasKey("lives"));
        SettingsStore.Open(folder);

        Assert.Equal(int.MinValue, SettingsStore.GetInt("lives"));
        Assert.Equal(0.1f, SettingsStore.GetFloat("volume"));
        Assert.Equal(1f / 3f, SettingsStore.GetFloat("third"));
        Assert.Equal("Волк \"Серый\" \\ wolf", SettingsStore.GetString("name"));
        Assert.True(SettingsStore.HasKey("empty"));
        Assert.True(SettingsStore.GetBool("muted"));
        // The default is the opposite of the stored value, so false can only come from the file.
        Assert.False(SettingsStore.GetBool("tutorial", true));
        Assert.Empty(logged);
    }

    [Fact]
    public void KeysKeepTheirType()
    {
        SettingsStore.SetFloat("speed", 1.5f);

        // A getter of another type treats the key as missing and returns the caller's default;
        // nothing is converted, so 1.5 does not become 1.
        Assert.Equal(7, SettingsStore.GetInt("speed", 7));
        Assert.Equal("none", SettingsStore.GetString("speed", "none"));
        Assert.True(SettingsStore.GetBool("speed", true));
        Assert.Equal(1.5f, SettingsStore.GetFloat("speed", 9f));

        // A key holds one value of one type: setting the int removes the float, and GetFloat falls
        // back to its default of 9.
        SettingsStore.SetInt("speed", 2);
        Assert.Equal(9f, SettingsStore.GetFloat("speed", 9f));
        Assert.Equal(2, SettingsStore.GetInt("speed"));
        Assert.Equal(4, SettingsStore.GetInt("missing", 4));
    }

    [Fact]
    public void WorksInMemoryUntilOpened()
    {
        Assert.False(SettingsStore.IsOpen);
        SettingsStore.SetString("language", "ru");

        Assert.Equal("ru", SettingsStore.GetString("language"));
        // Saving with no folder open counts as success, although FilePath is null and there is
        // nowhere to write.
        Assert.True(SettingsStore.Save());
        Assert.Null(SettingsStore.FilePath);
    }

    [Fact]
    public void MissingFileGivesAnEmptyStoreQuietly()
    {
        SettingsStore.Open(folder);

        Assert.True(SettingsStore.IsOpen);
        Assert.Equal(SettingsPath, SettingsStore.FilePath);
        Assert.False(SettingsStore.HasKey("anything"));
        Assert.Empty(logged);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(SettingsPath, content, new UTF8Encoding(false));

        SettingsStore.Open(folder);

        (string message, LogType type) = Assert.Single(logged);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains(SettingsPath, message);
        Assert.False(SettingsStore.HasKey("lives"));
        // The damaged text is moved, not deleted: it stays readable under the same path plus
        // ".bad", and the settings name is free for the next save.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".bad"));

        // The store keeps working and the next save writes a good file.
        SettingsStore.SetInt("lives", 5);
        Assert.True(SettingsStore.Save());
        SettingsStore.Close();
        SettingsStore.Open(folder);
        Assert.Equal(5, SettingsStore.GetInt("lives"));
        Assert.Single(logged);
    }

    // Nothing that is not a plain file is read: a device would fill the memory, a pipe wait for ever.
    [SpecialFileTheory]
    [InlineData("zero", "not a regular file")]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link", "not a regular file")]
    [InlineData("huge", "over the limit")]
    public void ASettingsFileThatIsNoPlainFileOpensAsMissingAndIsReplacedByTheNextSave(string kind, string reason)
    {
        // A valid settings file beside the folder. If Open followed a link to it, HasKey("lives")
        // would be true; it lies outside the folder that Dispose deletes, so the finally block
        // removes it.
        string outside = folder + "-outside.json";
        File.WriteAllText(outside, "{\"int\": {\"lives\": 3}}");
        try
        {
            if (kind == "huge")
            {
                // Sparse: 2 GB that take no disk.
                using var stream = new FileStream(SettingsPath, FileMode.Create);
                stream.SetLength(2_000_000_000);
            }
            else
            {
                SpecialFiles.Make(SettingsPath, kind, outside);
            }

            SpecialFiles.EndsInBoundedTime(() => SettingsStore.Open(folder), "opening the settings");

            // The program opens the store twice at start (before its window, then the game): told once.
            Assert.False(SettingsStore.HasKey("lives"));
            SettingsStore.Open(folder);
            // The predicate asks for exactly one matching warning after two calls of Open, and
            // lets other messages pass.
            Assert.Single(logged, l => l.Type == LogType.Warning && l.Message.Contains(SettingsPath, StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));

            SettingsStore.SetInt("lives", 5);
            SpecialFiles.EndsInBoundedTime(() => Assert.True(SettingsStore.Save()), "saving the settings");
            // The save must put a new plain file at the name. Writing through the link would leave
            // the link in place and change the outside text checked next.
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(SettingsPath));
            Assert.Equal("{\"int\": {\"lives\": 3}}", File.ReadAllText(outside));
            SettingsStore.Close();
            SettingsStore.Open(folder);
            Assert.Equal(5, SettingsStore.GetInt("lives"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    // The quit saves the settings on the main thread: a pipe at the temporary name would freeze it.
    [SpecialFileTheory]
    [InlineData("pipe")]
    [InlineData("link")]
    public void ASaveGoesNeitherIntoNorThroughWhatStandsAtTheTemporaryName(string kind)
    {
        string outside = folder + "-outside.json";
        File.WriteAllText(outside, "someone else's file");
        try
        {
            SpecialFiles.Make(SettingsPath + ".tmp", kind, outside);
            SettingsStore.Open(folder);
            SettingsStore.SetInt("lives", 5);

            SpecialFiles.EndsInBoundedTime(() => Assert.True(SettingsStore.Save()), "saving the settings");

            Assert.Equal("someone else's file", File.ReadAllText(outside));
            // The settings file must be the only entry left, so the pipe or link at the temporary
            // name has to be gone as well.
            Assert.Equal(new[] { SettingsPath }, Directory.GetFileSystemEntries(folder));
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(SettingsPath));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void SaveReplacesTheFileAndLeavesNoTemporaryFileBehind()
    {
        File.WriteAllText(SettingsPath + ".tmp", "left over from a crash");
        SettingsStore.Open(folder);
        SettingsStore.SetInt("first", 1);
        SettingsStore.Save();
        // Deleting between two saves shows that a save writes the whole store: one that merged
        // into the earlier file would bring "first" back.
        SettingsStore.DeleteKey("first");
        SettingsStore.SetInt("second", 2);
        SettingsStore.Save();

        Assert.Equal(new[] { SettingsPath }, Directory.GetFiles(folder));
        SettingsStore.Close();
        SettingsStore.Open(folder);
        Assert.False(SettingsStore.HasKey("first"));
        Assert.Equal(2, SettingsStore.GetInt("second"));
    }

    [Fact]
    public void DeleteAllEmptiesTheSavedFile()
    {
        SettingsStore.Open(folder);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetBool("b", true);
        SettingsStore.Save();

        SettingsStore.DeleteAll();
        // An empty store must still be written, otherwise the reload would find "a" and "b" in the
        // earlier file.
        SettingsStore.Save();
        SettingsStore.Close();
        SettingsStore.Open(folder);

        Assert.False(SettingsStore.HasKey("a"));
        Assert.False(SettingsStore.HasKey("b"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedWithAWarning(float value)
    {
        // Stored first so that a refusal can be told from a reset: the old 0.5 must survive. JSON
        // has no number for NaN or infinity, and the refusal comes at SetFloat, before any save.
        SettingsStore.SetFloat("volume", 0.5f);

        SettingsStore.SetFloat("volume", value);

        Assert.Equal(0.5f, SettingsStore.GetFloat("volume"));
        (_, LogType type) = Assert.Single(logged);
        Assert.Equal(LogType.Warning, type);
    }

    private void Record(string message, string stackTrace, LogType type) => logged.Add((message, type));
}
