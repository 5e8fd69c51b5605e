/*
 * Runs DisplayProbe.FindProblem on made-up environment variables and at most one existing socket
 * path, both passed as delegates, so the machine's own display plays no part. Null means a display
 * was found; otherwise the result is a message for the user.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class DisplayProbeTests
{
    /// <summary>
    /// The screen number is dropped, so ":99.0" looks for X99. A display on a named remote host
    /// passes without a local socket, while ":abc" fails for want of a number.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("", "", null, false)]
    [InlineData(":99", null, "/tmp/.X11-unix/X99", true)]
    [InlineData(":99.0", null, "/tmp/.X11-unix/X99", true)]
    [InlineData("unix:3", null, "/tmp/.X11-unix/X3", true)]
    [InlineData(":99", null, null, false)]
    [InlineData(":abc", null, null, false)]
    [InlineData("remote-host:0", null, null, true)]
    [InlineData(null, "wayland-0", "/run/user/1000/wayland-0", true)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData(":0", "wayland-0", "/tmp/.X11-unix/X0", true)]
    public void ADisplayIsFoundOnlyWhereOneAnswers(string? display, string? wayland, string? existingSocket, bool isFound)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = "/run/user/1000",
        };

        string? problem = DisplayProbe.FindProblem(name => environment.GetValueOrDefault(name), path => path == existingSocket);

        if (isFound)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.StartsWith("No display found", problem);
            Assert.Contains("xvfb-run", problem);
            Assert.DoesNotContain('\n', problem);
        }
    }
}
