using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The program's start-up benchmark: notes when the menu window first opens (the menu can be
/// used), presses Play as the button would, notes when the game window opens, prints both against
/// their goals with the peak working set, and quits.
/// </summary>
public static class StartupBench
{
    public const double MenuGoalMilliseconds = 2000;

    public const double PlayGoalMilliseconds = 1500;

    private static long beganAt;
    private static double beforeBegin;
    private static double menuAt = -1;
    private static long playPressedAt;
    private static bool isDone;

    /// <param name="since">A timestamp taken early in the program.</param>
    /// <param name="processStartToSince">Milliseconds from the process start to <paramref name="since"/>.</param>
    public static void Begin(long since, double processStartToSince)
    {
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

        if (current is GameWindow && menuAt >= 0)
        {
            isDone = true;
            double play = Stopwatch.GetElapsedTime(playPressedAt).TotalMilliseconds;
            Console.WriteLine($"Start-up: process start to the menu {menuAt:F0} ms (goal <= {MenuGoalMilliseconds:F0} ms, {Verdict(menuAt, MenuGoalMilliseconds)})");
            Console.WriteLine($"Start-up: Play to the game window {play:F0} ms (goal <= {PlayGoalMilliseconds:F0} ms, {Verdict(play, PlayGoalMilliseconds)})");
            Console.WriteLine($"Start-up: peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB (goal <= 300 MiB)");
            Application.Quit();
        }
    }

    private static string Verdict(double value, double goal) => value <= goal ? "met" : "not met";
}
