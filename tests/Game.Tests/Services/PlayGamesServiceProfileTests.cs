/*
 * Checks how the local sign-in service keeps its profile and achievement files when a write fails
 * or when something other than a plain file stands at their names. Each test gets a fresh
 * temporary folder as the persistent data path and a reset service, then signs in and steps the
 * host before looking at the folder. Log messages of all types are gathered, since some tests
 * expect a notice of the problem.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Services;

public class PlayGamesServiceProfileTests : IDisposable
{
    /// <summary>
    /// The name in this text lets a test tell an untouched profile from a newly written one.
    /// </summary>
    private const string OldProfile = "{\"name\":\"Old\",\"isRemembered\":true}";

    private readonly HeadlessHost host = new();

    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-profile-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> messages = new();

    public PlayGamesServiceProfileTests()
    {
        Directory.CreateDirectory(folder);
        Log.MessageReceived += OnLog;
        // The path is set before the reset, so a service created afterwards finds this test's
        // folder and not the one of an earlier test.
        Application.PersistentDataPath = folder;
        PlayGamesService.ResetInstance();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Directory.Delete(folder, true);
        host.Dispose();
    }

    [Fact]
    public void AProfileWriteThatFailsKeepsTheOldProfile()
    {
        string profile = Path.Combine(folder, "profile.json");
        string temporary = profile + ".tmp";
        File.WriteAllText(profile, OldProfile);

        // A folder where the temporary file goes: the write cannot start, and the folder is left alone.
        Directory.CreateDirectory(temporary);
        SignInStatus? answer = null;
        PlayGamesService.Instance.AuthenticateManual(status => answer = status);
        host.Step();

        // The sign-in itself still succeeds: a profile that cannot be saved costs only the saving.
        Assert.Equal(SignInStatus.Success, answer);
        Assert.Equal(OldProfile, File.ReadAllText(profile));
        Assert.True(Directory.Exists(temporary));
        Assert.Contains(messages, m => m.StartsWith("Local profile '" + profile + "' cannot be written: ", StringComparison.Ordinal));
    }

    // Links at the temporary names made the profile and the achievements overwrite the file they point to.
    [SpecialFileTheory]
    [InlineData("profile.json.tmp", "link")]
    [InlineData("profile.json.tmp", "pipe")]
    [InlineData("achievements.json.tmp", "link")]
    [InlineData("achievements.json.tmp", "pipe")]
    public void TheLocalFilesAreWrittenInTheFolderWhateverStandsAtTheirTemporaryNames(string name, string kind)
    {
        // This path lies beside the folder, not in it, so it does not show up in the folder's
        // listing. Deleting the folder does not remove it either, hence the deletion at the end.
        string outside = folder + "-outside";
        File.WriteAllText(outside, "someone else's file");
        try
        {
            SpecialFiles.Make(Path.Combine(folder, name), kind, outside);

            // Opening a pipe that has nobody at its other end can block forever, so the work runs
            // under a time limit and a hang becomes a failure.
            SpecialFiles.EndsInBoundedTime(
                () =>
                {
                    // Signing in writes the profile and reporting progress writes the
                    // achievements, so both files are written whichever temporary name is taken.
                    PlayGamesService.Instance.AuthenticateManual(_ => { });
                    host.Step();
                    PlayGamesService.Instance.ReportProgress("first_hunt", 50);
                },
                "signing in and reporting");

            Assert.Equal("someone else's file", File.ReadAllText(outside));
            // The listing must hold exactly these two names, so whatever stood at the temporary
            // name is gone as well. It is sorted because the file system promises no order.
            Assert.Equal(new[] { "achievements.json", "profile.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(Path.Combine(folder, "profile.json")));
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(Path.Combine(folder, "achievements.json")));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    // A profile that is no plain file is no profile: the start goes on as a first one and a plain profile takes its place.
    [SpecialFileTheory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void AProfileThatIsNoPlainFileCountsAsNoneAndIsReplaced(string kind)
    {
        string profile = Path.Combine(folder, "profile.json");
        string outside = folder + "-outside";
        // The outside file holds a readable profile, so following a link to it would appear to
        // work. It has to keep its content while the link itself is replaced.
        File.WriteAllText(outside, OldProfile);
        try
        {
            SpecialFiles.Make(profile, kind, outside);

            SignInStatus? answer = null;
            SpecialFiles.EndsInBoundedTime(
                () =>
                {
                    PlayGamesService.Instance.AuthenticateAutomatic(status => answer = status);
                    host.Step();
                },
                "the automatic sign-in");

            Assert.Equal(SignInStatus.Success, answer);
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(profile));
            Assert.Equal(OldProfile, File.ReadAllText(outside));
            // The notice must come exactly once, not again when the profile is replaced.
            Assert.Single(messages, m => m.StartsWith("Local profile '" + profile + "' is not a plain file", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void ASignInWritesTheProfileWhole()
    {
        PlayGamesService.Instance.AuthenticateManual(_ => { });
        host.Step();

        // The listing would also show a temporary file, so this proves that none is left behind.
        Assert.Equal(new[] { "profile.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Contains("\"isRemembered\":true", File.ReadAllText(Path.Combine(folder, "profile.json")), StringComparison.Ordinal);
    }

    private void OnLog(string message, string stackTrace, LogType type) => messages.Add(message);
}
