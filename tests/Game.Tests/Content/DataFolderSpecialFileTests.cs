using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Content;

/// <summary>
/// The program's start, a save and the quit beside a link or a pipe at one of the names the game
/// uses in its data folder: each ends, and nothing outside the folder changes.
/// </summary>
public sealed class DataFolderSpecialFileTests : IDisposable
{
    private readonly string outside = Path.Combine(Path.GetTempPath(), "howlwood-outside-" + Guid.NewGuid().ToString("N"));

    public DataFolderSpecialFileTests() => File.WriteAllText(outside, "someone else's file");

    public void Dispose() => File.Delete(outside);

    [SpecialFileTheory]
    [InlineData("settings.json", "pipe")]
    [InlineData("settings.json", "zero")]
    [InlineData("settings.json", "link")]
    [InlineData("settings.json.tmp", "pipe")]
    [InlineData("settings.json.tmp", "link")]
    [InlineData(".write-check", "link")]
    [InlineData(".write-check", "pipe")]
    [InlineData("partial-SaveData.tmp", "pipe")]
    [InlineData("partial-SaveData.tmp", "link")]
    [InlineData("profile.json", "pipe")]
    [InlineData("profile.json.tmp", "link")]
    public void AStartASaveAndAQuitEndAndChangeNothingOutsideTheFolder(string name, string kind)
    {
        string? folder = null;
        IReadOnlyList<string> errors = Array.Empty<string>();
        SpecialFiles.EndsInBoundedTime(
            () =>
            {
                using var host = new HeadlessHost();
                folder = host.DataFolder;
                SpecialFiles.Make(Path.Combine(folder, name), kind, outside);
                HeadlessHost.PrepareWorld();
                host.BootToMenu();
                SaveManager.Instance!.SaveToLocal();
                host.Quit();
                errors = host.Errors.ToList();

                Assert.Equal("someone else's file", File.ReadAllText(outside));
                // What was refused at start may stay where it was set aside, and only there.
                foreach (string entry in Directory.GetFileSystemEntries(folder))
                {
                    DataFileKind found = DataFile.KindOf(entry);
                    Assert.True(found is DataFileKind.Regular or DataFileKind.Folder || entry.EndsWith(".bad", StringComparison.Ordinal), entry + " is " + found);
                }

                Assert.Equal(DataFileKind.Regular, DataFile.KindOf(Path.Combine(folder, SettingsStore.FileName)));
                Assert.NotEmpty(Directory.GetFiles(folder, "SaveData*.dat"));
            },
            "the run beside " + name);

        Assert.Empty(errors);
    }
}
