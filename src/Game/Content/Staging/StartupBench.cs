using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The program's start-up benchmark: notes when the menu window first opens (the menu can be
/// used), presses Play as the button would, notes when the game window opens (a new game's
/// introduction hint may open over it at once), prints both against their goals with the peak
/// working set, and quits.
/// </summary>
public static class StartupBench
{
    public const double MenuGoalMilliseconds = 2000;

    /// <summary>The first start also makes the world, while the menu shows.</summary>
    public const double FirstStartMenuGoalMilliseconds = 4000;

    public const double PlayGoalMilliseconds = 1500;

    private static long beganAt;
    private static double beforeBegin;
    private static double menuAt = -1;
    private static long playPressedAt;
    private static bool isDone;
    private static bool isFirstStart;

    static StartupBench()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            menuAt = -1;
            isDone = false;
            isFirstStart = false;
        });
    }

    /// <param name="since">A timestamp taken early in the program.</param>
    /// <param name="processStartToSince">Milliseconds from the process start to <paramref name="since"/>.</param>
    /// <param name="isFirstStartRun">A first start (nothing saved or cached): said in the report and held to its own goal.</param>
    public static void Begin(long since, double processStartToSince, bool isFirstStartRun)
    {
        isFirstStart = isFirstStartRun;
        beganAt = since;
        beforeBegin = processStartToSince;
        Window.Opened += OnWindowOpened;
    }

    private static void OnWindowOpened(Window? previous)
    {
        Window? current = Window.CurWindow;
        if (isDone || current == null)
        {
            return;
        }

        if (current is MenuWindow && menuAt < 0)
        {
            menuAt = beforeBegin + Stopwatch.GetElapsedTime(beganAt).TotalMilliseconds;
            playPressedAt = Stopwatch.GetTimestamp();
            Input.OnStartGamePressed();
            return;
        }

        // The introduction hint opens over the game window from inside its opening, so the game
        // window may already be the previous one here.
        if ((current is GameWindow || previous is GameWindow) && menuAt >= 0)
        {
            isDone = true;
            double play = Stopwatch.GetElapsedTime(playPressedAt).TotalMilliseconds;
            double menuGoal = isFirstStart ? FirstStartMenuGoalMilliseconds : MenuGoalMilliseconds;
            string run = isFirstStart ? "first start" : "cached world";
            Console.WriteLine($"Start-up ({run}): process start to the menu {menuAt:F0} ms (goal <= {menuGoal:F0} ms, {Verdict(menuAt, menuGoal)})");
            Console.WriteLine($"Start-up ({run}): Play to the game window {play:F0} ms (goal <= {PlayGoalMilliseconds:F0} ms, {Verdict(play, PlayGoalMilliseconds)})");
            Console.WriteLine($"Start-up ({run}): peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB (goal <= 300 MiB)");
            Application.Quit();
        }
    }

    private static string Verdict(double value, double goal) => value <= goal ? "met" : "not met";
}
