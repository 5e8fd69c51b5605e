/*
 * Checks that an exception, thrown in a frame or logged directly, brings up the error window and
 * stops time, while other log entries leave both alone. Each test starts the interface rig to the
 * menu and holds the window found there. Exceptions reach it either from the Faulty behaviour
 * during a step or from LogException without one.
 */
using System.Text.RegularExpressions;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class ErrorWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();
    private readonly ErrorWindow error;

    public ErrorWindowTests()
    {
        rig.StartToMenu();
        // The window's object is inactive until an exception arrives, so the search has to include
        // inactive objects.
        error = GameObject.FindObjectOfType<ErrorWindow>(true)!;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AnUncaughtExceptionStopsTheGameAndShowsWhatHappened()
    {
        Assert.False(error.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Adding the component throws nothing yet; the exception comes from Update during the
        // steps below, as it would in play.
        new GameObject("Faulty").AddComponent<Faulty>();

        rig.Step(2);

        Assert.True(error.GameObject.ActiveInHierarchy);
        Assert.True(error.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Window.IsTimeHeldByErrorWindow);
        string text = error.errorText!.Content;
        Assert.Matches(new Regex(@"^\d{2}\.\d{2}\.\d{4} \d{1,2}:\d{2}:\d{2} InvalidOperationException: the den collapsed\n"), text);
        // Splitting at the first line break sets the heading apart from the rest, so the throwing
        // method must be named in the stack trace.
        Assert.Contains("Faulty.Update", text.Split('\n', 2)[1]);
        Assert.Equal(Application.Platform, error.platformText!.Content);
        Assert.Equal(Application.Version, error.gameVersionText!.Content);
    }

    [Fact]
    public void NoWindowStartsTimeAgainBehindIt()
    {
        LogException("first");

        // Opening another window after the error must not set the time scale back to 1, even after
        // some frames.
        rig.Game.Open();
        rig.Step(3);

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(error.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLatestExceptionIsShown()
    {
        LogException("first");
        LogException("second");

        Assert.Contains("InvalidOperationException: second\n", error.errorText!.Content);
        Assert.DoesNotContain("first", error.errorText.Content);
    }

    [Theory]
    [InlineData(LogType.Info)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    public void OtherEntriesLeaveItHidden(LogType type)
    {
        switch (type)
        {
            case LogType.Info: Log.Info("note"); break;
            case LogType.Warning: Log.Warning("careful"); break;
            case LogType.Error: Log.Error("wrong"); break;
            default: Log.Assert(false, "assumed"); break;
        }

        Assert.False(error.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ItsOnlyButtonQuits()
    {
        LogException("first");
        rig.Step();

        rig.Click("ErrorWindow/Panel/ExitButton");

        Assert.True(Runtime.HasQuit);
    }

    private static void LogException(string message)
    {
        // Throwing and catching gives the exception a real stack trace, which one merely
        // constructed would lack.
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException exception)
        {
            Log.Exception(exception);
        }
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("the den collapsed");
    }
}
