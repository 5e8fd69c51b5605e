using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>Links and pipes at the names a device save writes and reads: the save lands in the folder, and only there.</summary>
public sealed class SaveSpecialFileTests : IDisposable
{
    private readonly List<SaveFixture> fixtures = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "howlwood-outside-" + Guid.NewGuid().ToString("N"));

    public SaveSpecialFileTests() => File.WriteAllText(outside, "someone else's file");

    public void Dispose()
    {
        foreach (SaveFixture fixture in fixtures)
        {
            fixture.Dispose();
        }

        File.Delete(outside);
    }

    // The writer blocked opening a pipe there, every later save queued behind it and the quit waited 30 s.
    [SpecialFileTheory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("zero")]
    [InlineData("full")]
    public void ASaveLandsInPlaceOfWhatStandsAtTheTemporaryName(string kind)
    {
        SaveFixture f = Track(new SaveFixture());
        SpecialFiles.Make(Path.Combine(f.Folder, "partial-SaveData.tmp"), kind, outside);
        f.Player.level = 7;

        SpecialFiles.EndsInBoundedTime(
            () =>
            {
                f.Save.SaveToLocal();
                f.Save.FinishPendingWrites();
            },
            "the save");
        f.Frames();

        Assert.Equal(WriteFailure.None, f.Save.WriteFailure);
        Assert.Equal(new[] { "SaveData1.dat" }, f.FileNames());
        Assert.Equal(DataFileKind.Regular, DataFile.KindOf(f.PathOf("SaveData1.dat")));
        Assert.Equal("someone else's file", File.ReadAllText(outside));
        SaveFixture g = Track(new SaveFixture(f.Folder));
        Assert.Equal(7, g.Player.level);
    }

    // A save file that is a link is not followed at the load, and the rotation removes the link, not what it points to.
    [SpecialFileFact]
    public void ALinkedSaveFileIsNeitherLoadedNorFollowedWhenTheNextSaveReplacesIt()
    {
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), SaveFixture.MakeSave(5f, f => f.Player.level = 2));
        byte[] elsewhere = SaveFixture.MakeSave(50f, f => f.Player.level = 30);
        File.WriteAllBytes(outside, elsewhere);
        File.CreateSymbolicLink(Path.Combine(folder, "SaveData2.dat"), outside);

        SaveFixture g = Track(new SaveFixture(folder, s => s.ListFilesOverride = _ => new[] { "SaveData1.dat", "SaveData2.dat" }));

        Assert.Equal(2, g.Player.level);
        Assert.Contains(g.Messages, m => m.StartsWith("Data Load (" + Path.Combine(folder, "SaveData2.dat") + ") failed. cause: it is not a regular file (a symbolic link)", StringComparison.Ordinal));
        g.Save.SaveToLocal();
        g.Save.FinishPendingWrites();
        Assert.Equal(elsewhere, File.ReadAllBytes(outside));
        Assert.Equal(DataFileKind.Regular, DataFile.KindOf(Path.Combine(folder, "SaveData2.dat")));
    }

    private SaveFixture Track(SaveFixture fixture)
    {
        fixtures.Add(fixture);
        return fixture;
    }
}
