/*
 * Takes the game from the command line to its exit code. Main first does the checks that need no
 * window, returning 2 for unusable arguments and 1 when the display or the window fails. It then
 * prepares the sounds, opens the host and the audio, starts the game, and begins whichever bench,
 * demo or placement options were asked for. The host's Run comes last, because everything begun
 * before it must be in place by then.
 */
using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game.Content;

namespace Howlwood.Desktop;

/// <summary>The desktop program: parses the command line, sets the engine up and runs the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Taken before any other work, so the start-up bench can count argument parsing and the
        // checks too.
        long mainStart = Stopwatch.GetTimestamp();
        // Wall-clock time covers what passed before Main, which the stopwatch reading above cannot
        // reach.
        double processStartToMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("Howlwood: " + error);
            return 2;
        }

        if (options.IsHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // Only the check matters here, and the resolved target is dropped: a bad screenshot path
        // ends the program before a window opens.
        if (options.ScreenshotPath != null && ScreenshotTarget.Resolve(options.ScreenshotPath, out string? shotError) == null)
        {
            Console.Error.WriteLine("Howlwood: " + shotError);
            return 2;
        }

        // Comes after the help branch, so the usage text can be printed without a display.
        string? displayProblem = DisplayProbe.FindProblem();
        if (displayProblem != null)
        {
            Console.Error.WriteLine("Howlwood: " + displayProblem);
            return 1;
        }

        // With no run named, this process hands over to StartupBenchRuns and returns its exit code
        // without opening a window itself. With a run named, it carries on and reaches
        // StartupBench.Begin further down.
        if (options.IsStartupBench && options.StartupBenchRun == null)
        {
            return StartupBenchRuns.Run(args, options.DataDirectory);
        }

        if (options.DataDirectory != null)
        {
            try
            {
                Application.PersistentDataPath = options.DataDirectory;
            }
            catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Console.Error.WriteLine($"Howlwood: --data-dir '{options.DataDirectory}' is not a usable path: {exception.Message}");
                return 2;
            }
        }

        // Seeded before the sounds, the host and the game are started, so nothing they draw from
        // GameRandom can come ahead of the seed.
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }

        // The scenes' builders take the event sounds even when muted: made on workers while the window
        // opens, they are ready by then. Muted, the music is never made.
        GameSounds.Prepare(isMusicWanted: !options.IsMuted);
        // Both using declarations last until Main returns and are disposed in reverse, the audio
        // before the host. The host is also disposed when Open fails.
        using var host = new DesktopHost(options);
        if (!host.Open())
        {
            return 1;
        }

        using DesktopAudio audio = DesktopAudio.Open(options.IsMuted);
        GameBootstrap.Start();
        if (!host.CanDrawCyrillic)
        {
            // Before the interface picks its language: question marks are worse than English.
            List<string> disabled = LocalizationManager.DisableLanguagesNotDrawable(c => c < 0x100);
            // The predicate accepts characters below U+0100, so é (U+00E9) counts as drawable and
            // Ж (U+0416) does not. The warning appears only if a language was really disabled.
            if (disabled.Count > 0)
            {
                Log.Warning($"No installed font with Cyrillic glyphs was found, so the interface is shown in English ({string.Join(", ", disabled)} needs one): pass --font with such a TTF, or install fonts-dejavu-core.");
            }
        }
        // A bench takes precedence over play when both are set. The fight, effects and windows
        // demos below test both flags before their own BenchFlight.Begin, so they do not repeat
        // this call.
        if (options.IsBench)
        {
            BenchFlight.Begin(flies: !options.IsBenchStill);
        }
        else if (options.IsPlay)
        {
            BenchFlight.Begin(flies: false);
        }

        if (options.IsMighty)
        {
            MightyWolf.Begin();
        }

        if (options.IsFightDemo)
        {
            FightShowcase.Begin();
            if (!options.IsBench && !options.IsPlay)
            {
                BenchFlight.Begin(flies: false);
            }
        }

        if (options.Spells != null)
        {
            SpellShowcase.Begin(options.Spells);
        }

        if (options.Place != null)
        {
            PlayerPlacement.Begin(options.Place);
        }

        if (options.BossNumber is { } bossNumber)
        {
            BossShowcase.Begin(bossNumber);
        }

        if (options.Family != null)
        {
            FamilyShowcase.Begin(options.Family);
        }

        if (options.Companion != null)
        {
            CompanionShowcase.Begin(options.Companion);
        }

        if (options.IsCubDemand)
        {
            CubDemandShowcase.Begin();
        }

        // The order of the conditions matters: EffectShowcase.Begin runs even in a bench or play
        // run, and the later tests only hold back the flight.
        if (options.EffectsDemo is { } demo && EffectShowcase.Begin(demo) && !options.IsBench && !options.IsPlay)
        {
            BenchFlight.Begin(flies: false);
        }

        // Here the bench flag guards the whole block, so in a bench the showcase does not begin
        // either.
        if (options.IsResourcesDemo && !options.IsBench)
        {
            ResourceShowcase.Begin();
            BenchFlight.Begin(flies: false);
        }

        // IsPlayed is asked only after Begin has returned true, and the flight starts only if both
        // agree.
        if (options.WindowsDemo is { } window && WindowShowcase.Begin(window) && WindowShowcase.IsPlayed(window) && !options.IsBench && !options.IsPlay)
        {
            BenchFlight.Begin(flies: false);
        }

        if (options.Stage != null)
        {
            WorldStage.Begin(options.Stage);
        }

        // One call serves however many of these options are set. Play or mighty alone does not
        // skip the introduction.
        if (options.IsBench || options.IsFightDemo || options.Spells != null || options.Place != null || options.BossNumber != null
            || options.Family != null || options.Companion != null || options.IsCubDemand || options.EffectsDemo != null || options.IsResourcesDemo || options.WindowsDemo != null || options.Stage != null
            || options.Script != null)
        {
            IntroductionSkip.Begin();
        }

        // Reached only with a run named, since the other case returned earlier. The last argument
        // is true just for the FirstStart run.
        if (options.IsStartupBench)
        {
            StartupBench.Begin(mainStart, processStartToMain, options.StartupBenchRun == StartupBenchRuns.FirstStart);
        }

        host.Run();
        return 0;
    }
}
