using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Services;

public class PlayGamesServiceProfileTests : IDisposable
{
    private const string OldProfile = "{\"name\":\"Old\",\"isRemembered\":true}";

    private readonly HeadlessHost host = new();

    private readonly string folder = Path.Combine(Path.GetTempPath(), "howlwood-profile-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> messages = new();

    public PlayGamesServiceProfileTests()
    {
        Directory.CreateDirectory(folder);
        Log.MessageReceived += OnLog;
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
    public void AProfileWriteOnAFullDiskKeepsTheOldProfileAndLeavesNoTemporaryFile()
    {
        string profile = Path.Combine(folder, "profile.json");
        string temporary = profile + ".tmp";
        File.WriteAllText(profile, OldProfile);

        // Every write to this device fails as a full disk does.
        File.CreateSymbolicLink(temporary, "/dev/full");
        SignInStatus? answer = null;
        PlayGamesService.Instance.AuthenticateManual(status => answer = status);
        host.Step();

        Assert.Equal(SignInStatus.Success, answer);
        Assert.Equal(OldProfile, File.ReadAllText(profile));
        Assert.False(File.Exists(temporary) || new FileInfo(temporary).LinkTarget != null);
        Assert.Contains(messages, m => m.StartsWith("Local profile '" + profile + "' cannot be written: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ASignInWritesTheProfileWhole()
    {
        PlayGamesService.Instance.AuthenticateManual(_ => { });
        host.Step();

        Assert.Equal(new[] { "profile.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Contains("\"isRemembered\":true", File.ReadAllText(Path.Combine(folder, "profile.json")), StringComparison.Ordinal);
    }

    private void OnLog(string message, string stackTrace, LogType type) => messages.Add(message);
}
