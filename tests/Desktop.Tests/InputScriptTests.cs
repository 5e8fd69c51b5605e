/*
 * Checks the command-line options that script input for a run, from parsing to what the script
 * reports at a given second. A valid line is parsed once and then sampled by setting Seconds,
 * while malformed values must give null options and an error that names the flag.
 */
using System.Numerics;
using Howlwood.Engine.Input;

namespace Howlwood.Desktop.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// A span includes its start and excludes its end: W:1-4 is held at 1 s and released at 4 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, false)]
    [InlineData(1f, true, false)]
    [InlineData(2.5f, true, true)]
    [InlineData(4f, false, false)]
    public void HeldKeysAndDragsLastFromTheirStartToTheirEnd(float seconds, bool isWHeld, bool isDragging)
    {
        DesktopOptions options = DesktopOptions.Parse(new[] { "--hold", "W:1-4", "--drag", "3,-1.5:2-3" }, out string? error)!;
        Assert.Null(error);
        InputScript script = options.Script!;

        script.Seconds = seconds;

        Assert.Equal(isWHeld, script.IsHeld(Key.W));
        Assert.False(script.IsHeld(Key.A));
        Assert.Equal(isDragging, script.TryGetDrag(out Vector2 delta));
        Assert.Equal(isDragging ? new Vector2(3f, -1.5f) : Vector2.Zero, delta);
    }

    /// <summary>
    /// Covers a missing span, an unknown key, an end before its start, a drag with one component,
    /// and unknown place and companion names.
    /// </summary>
    [Theory]
    [InlineData("--hold", "W")]
    [InlineData("--hold", "Nope:1-2")]
    [InlineData("--hold", "W:3-1")]
    [InlineData("--drag", "3:1-2")]
    [InlineData("--place", "moon")]
    [InlineData("--companion", "wolfhound")]
    public void AScriptStepThatDoesNotParseIsRefusedWithAReason(string flag, string value)
    {
        Assert.Null(DesktopOptions.Parse(new[] { flag, value }, out string? error));
        Assert.Contains(flag, error);
    }

    [Theory]
    [InlineData("fox")]
    [InlineData("boar_ally")]
    public void ACompanionKindIsTakenByItsAnimalOrItsId(string kind)
    {
        DesktopOptions options = DesktopOptions.Parse(new[] { "--companion", kind }, out string? error)!;

        Assert.Null(error);
        Assert.Equal(kind, options.Companion);
    }
}
