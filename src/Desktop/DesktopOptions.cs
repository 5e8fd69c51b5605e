/*
 * Turns the command line into one settings object that the desktop program can read. Parse walks
 * the arguments from left to right, splits an inline value off at the equals sign and switches on
 * the option name; options that carry a value fetch it through TakeValue, which may move the loop
 * index on by one. Numbers and sizes are checked here, while names of spells, places, stages and
 * the like are checked by classes of the game content. The first bad argument ends parsing with
 * null and a message, so a returned object has passed the checks for its options.
 */
using System.Globalization;

namespace Howlwood.Desktop;

/// <summary>The command line of the desktop program, parsed and checked.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Parse applies this only when a bench runs without --frames. Usage spells out the same 600 as
    /// plain text, so change both together.
    /// </summary>
    public const int DefaultBenchFrames = 600;

    /// <summary>
    /// Written by hand: nothing ties this text to the switch in Parse, so an option added, renamed
    /// or given another default there needs the same edit here.
    /// </summary>
    public const string Usage =
        "Usage: Howlwood [options]\n" +
        "  --size WxH          window size in pixels (default 1280x720)\n" +
        "  --seed N            seed the game's random numbers for a repeatable run\n" +
        "  --data-dir DIR      folder for saves and settings\n" +
        "  --frames N          quit after N frames\n" +
        "  --screenshot PATH   write the last frame before quitting to PATH as PNG\n" +
        "  --fixed-delta S     step the game by S seconds every frame instead of the real frame time\n" +
        "  --bench             play, fly the camera over the map as fast as possible, then print frame\n" +
        "                      times, triangles, draw calls, allocations and memory of the main scene\n" +
        "                      (600 main-scene frames unless --frames is given)\n" +
        "  --bench-still       the same from the player's camera, standing\n" +
        "  --font PATH         TTF font for text (default DejaVu Sans)\n" +
        "  --mute              run without sound (no sound device is opened)\n" +
        "  --startup-bench     time process start to the menu and Play to the game window: runs the\n" +
        "                      game twice in a fresh data folder, a first start (the world is made)\n" +
        "                      and a start with the world cached, and prints both\n" +
        "  --effects-demo K    play, then keep showing effects around the wolf: hit, pick, splash, all,\n" +
        "                      or crowd (200 looping effects at once)\n" +
        "  --play              press Play as soon as the menu is up\n" +
        "  --spells LIST       once the wolf is spawned, raise these spells (fireball, lightning, spirits,\n" +
        "                      shield, wings or all, each with an optional :level, default 3); hurt\n" +
        "                      leaves the wolf at 70 % health; always lets them act outside a\n" +
        "                      fight. Example: --spells fireball:5,shield,hurt,always\n" +
        "  --fight-demo        play, then put the wolf before the first creature near it, whose squad attacks\n" +
        "  --place WHERE       once the wolf is spawned, put it in a lake (lake), on its shore facing the\n" +
        "                      water (shore), at the foot of a rocky slope (rock), or once the creatures\n" +
        "                      are placed, facing a large squad near the map's middle (squad) or a\n" +
        "                      miniboss (miniboss), or past a jump link, facing a squad that comes over\n" +
        "                      it (link); or at the boss arena's gap, facing the boss (boss); or by the\n" +
        "                      skirmish nearest the map's middle, watching it (skirmish) or right by\n" +
        "                      its ally, which turns it real (skirmish-fight); or before the hungry ally\n" +
        "                      nearest the map's middle with its food in the mouth (ally), then giving it\n" +
        "                      so that it joins (ally-gift) or, joining off, sends its bag (ally-bag)\n" +
        "  --boss N            once the creatures are placed, bring boss N of the sequence forward (the\n" +
        "                      boss cheat)\n" +
        "  --mighty            once the wolf is spawned, it hits ten times as hard and never falls (the\n" +
        "                      hit-power and undying cheats)\n" +
        "  --family N          once the wolf is spawned, found a family of the spouse and N children (0-4):\n" +
        "                      the last child halfway through its middle stage, the others grown\n" +
        "  --companion KIND    once the wolf is spawned and the creatures are placed, an ally of the kind\n" +
        "                      (hare, fox, deer, boar) joins as a companion beside it\n" +
        "  --cub-demand        once the wolf is spawned, found a family of the spouse and a newborn cub just\n" +
        "                      short of its next stage, put the wolf by the nearest mushroom and 12 s after\n" +
        "                      the spawn press the feed button: the cub gets the mushroom it asks for and grows\n" +
        "  --hold KEY:A-B      hold a key (W, A, S, D, Up, LeftShift, Space, ...) from A to B seconds after\n" +
        "                      the wolf's spawn; repeatable\n" +
        "  --drag DX,DY:A-B    drag with the right mouse button by DX,DY pixels a frame from A to B seconds\n" +
        "                      after the wolf's spawn (turns the camera); repeatable\n" +
        "  --windows-demo K    bring up a window as play would: level, talents, breath, death,\n" +
        "                      chest, loot, skins, rest, child (the cub offer), making (the making\n" +
        "                      scene), extra (the full pack's trade), asleep (the pack asleep at dusk),\n" +
        "                      effect (a spell's explanation) or map\n" +
        "  --resources-demo    play, then put the wolf by the nearest forest resource and throw a boss reward beyond it\n" +
        "  --stage NAME        play and set up a view of the world: food (beside growing food) or\n" +
        "                      lake (a mushroom floating before the wolf on a lake's shore); with --family:\n" +
        "                      family-eat or family-sleep (the family eats or sleeps with the wolf)\n" +
        "  --help              show this help";

    /// <summary>
    /// Replaced together with Height by --size, which accepts 64 to 16384 for either side.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// Null means no seed was given. Zero and negative numbers are valid seeds, so no number could
    /// mark that case.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Null without --data-dir. Parsing refuses a blank value but does not check that the folder
    /// exists.
    /// </summary>
    public string? DataDirectory { get; private set; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int FrameLimit { get; private set; }

    /// <summary>
    /// Null when no screenshot is wanted; the path is kept as typed and is not tried out here.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Seconds to step every frame; null steps by real time.</summary>
    public float? FixedDelta { get; private set; }

    /// <summary>
    /// Set by --bench and by --bench-still, so a test of this flag covers both. It also lifts the
    /// frame cap through IsUncapped and brings in the default frame limit.
    /// </summary>
    public bool IsBench { get; private set; }

    /// <summary>A bench that keeps the player's camera instead of flying.</summary>
    public bool IsBenchStill { get; private set; }

    /// <summary>
    /// Null without --font. The file is not opened during parsing, so a wrong path still parses.
    /// </summary>
    public string? FontPath { get; private set; }

    /// <summary>
    /// Parsing goes on after this is set, so a bad option later on the line still gives an error
    /// instead of help.
    /// </summary>
    public bool IsHelp { get; private set; }

    public bool IsMuted { get; private set; }

    /// <summary>
    /// True for the whole benchmark and also for one timed run of it; StartupBenchRun is null in
    /// the first case and names the run in the second.
    /// </summary>
    public bool IsStartupBench { get; private set; }

    /// <summary>
    /// One timed start of <c>--startup-bench</c>, as the benchmark runs it in its own folder:
    /// <see cref="StartupBenchRuns.FirstStart"/> or <see cref="StartupBenchRuns.CachedStart"/>; null otherwise.
    /// </summary>
    public string? StartupBenchRun { get; private set; }

    /// <summary>Effects to keep showing around the wolf (hit, pick, splash, all); null for none.</summary>
    public string? EffectsDemo { get; private set; }

    /// <summary>Press Play as the menu comes up.</summary>
    public bool IsPlay { get; private set; }

    /// <summary>Play, then stage a fight of the wolf with the first creature spawned near it.</summary>
    public bool IsFightDemo { get; private set; }

    /// <summary>The wolf hits ten times as hard and never falls (the hit-power and undying cheats).</summary>
    public bool IsMighty { get; private set; }

    /// <summary>Where to put the wolf once spawned; null leaves it in its cave.</summary>
    public string? Place { get; private set; }

    /// <summary>
    /// The list exactly as typed, such as "fireball:5,shield,hurt". SpellShowcase.IsKnown has
    /// accepted it, but it is not split here; null when the option is absent.
    /// </summary>
    public string? Spells { get; private set; }

    /// <summary>The boss the cheat brings forward once the creatures are placed; null leaves the sequence alone.</summary>
    public int? BossNumber { get; private set; }

    /// <summary>The number of children to found a family with once the wolf is spawned; null founds none.</summary>
    public string? Family { get; private set; }

    /// <summary>The ally kind that joins as a companion once the wolf is spawned; null brings none.</summary>
    public string? Companion { get; private set; }

    /// <summary>Founds a family with a cub about to grow, lays a mushroom and feeds it to the cub.</summary>
    public bool IsCubDemand { get; private set; }

    /// <summary>Keys and drags given on the command line; null without any.</summary>
    public InputScript? Script { get; private set; }
    /// <summary>The window to bring up as play would; null for none.</summary>
    public string? WindowsDemo { get; private set; }

    /// <summary>Shows the world's resources by the wolf once it plays.</summary>
    public bool IsResourcesDemo { get; private set; }

    /// <summary>The view of the world to set up after Play; null plays nothing by itself.</summary>
    public string? Stage { get; private set; }

    /// <summary>Frames run as fast as the machine allows (no vsync, no frame cap).</summary>
    public bool IsUncapped => IsBench || FixedDelta.HasValue;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        // Remembers an explicit --frames until all arguments are read, because options may come in
        // any order: "--frames 50 --bench" has to keep its 50.
        bool hasFrames = false;
        // An index loop rather than foreach, because TakeValue steps i past an argument it
        // consumes as a value.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Position 2 would leave no name after the dashes, so "--=x" is not split and ends as
            // an unknown option. "--size=800x600" has its equals sign at 6 and splits into
            // "--size" and "800x600".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                // Only the first equals sign splits, so "--data-dir=a=b" gives "a=b". "--font="
                // gives an empty string rather than null, which TakeValue then refuses instead of
                // reading the next argument.
                inlineValue = arg[(equals + 1)..];
            }

            // Names match by exact case, so "--Mute" is unknown. When an option is repeated the
            // last value wins, except for --hold and --drag, whose steps add up.
            switch (name)
            {
                case "--help":
                case "-h":
                    options.IsHelp = true;
                    break;
                case "--bench":
                    options.IsBench = true;
                    break;
                case "--bench-still":
                    // The still bench is a bench too: without this it would miss the default frame
                    // limit and the uncapped frame rate.
                    options.IsBench = true;
                    options.IsBenchStill = true;
                    break;
                case "--mute":
                    options.IsMuted = true;
                    break;
                case "--startup-bench":
                    options.IsStartupBench = true;
                    break;
                case StartupBenchRuns.RunFlag:
                    if (!TakeValue(args, ref i, name, inlineValue, out string run, out error))
                    {
                        return null;
                    }

                    // The run names are constants compared by exact case, and the message below is
                    // built from the same constants, so the two cannot drift apart.
                    if (run is not (StartupBenchRuns.FirstStart or StartupBenchRuns.CachedStart))
                    {
                        error = $"{StartupBenchRuns.RunFlag} '{run}' is neither {StartupBenchRuns.FirstStart} nor {StartupBenchRuns.CachedStart}.";
                        return null;
                    }

                    // A single run counts as a startup bench as well, so the run flag works
                    // without --startup-bench beside it.
                    options.IsStartupBench = true;
                    options.StartupBenchRun = run;
                    break;
                case "--fight-demo":
                    options.IsFightDemo = true;
                    break;
                case "--mighty":
                    options.IsMighty = true;
                    break;
                case "--play":
                    options.IsPlay = true;
                    break;
                case "--spells":
                    if (!TakeValue(args, ref i, name, inlineValue, out string spells, out error))
                    {
                        return null;
                    }

                    // SpellShowcase decides what is valid; the names in the message below are
                    // typed by hand and must follow when the spells change.
                    if (!Game.Content.SpellShowcase.IsKnown(spells))
                    {
                        error = $"--spells '{spells}' names no spell; use fireball, lightning, spirits, shield, wings, all, hurt or always.";
                        return null;
                    }

                    options.Spells = spells;
                    break;
                case "--family":
                    if (!TakeValue(args, ref i, name, inlineValue, out string family, out error))
                    {
                        return null;
                    }

                    // The count stays a string and IsKnown judges it. The message takes its upper
                    // limit from MaxChildren, but the "0-4" in Usage is fixed text.
                    if (!Game.Content.FamilyShowcase.IsKnown(family))
                    {
                        error = $"--family '{family}' is not a number of children from 0 to {Game.Content.FamilyShowcase.MaxChildren}.";
                        return null;
                    }

                    options.Family = family;
                    break;
                case "--companion":
                    if (!TakeValue(args, ref i, name, inlineValue, out string companion, out error))
                    {
                        return null;
                    }

                    // Checked here so that a misspelt kind stops the program at the command line
                    // rather than after the world is up.
                    if (!Game.Content.CompanionShowcase.IsKnown(companion))
                    {
                        error = $"--companion '{companion}' is no ally kind; use {Game.Content.CompanionShowcase.Kinds}.";
                        return null;
                    }

                    options.Companion = companion;
                    break;
                case "--cub-demand":
                    options.IsCubDemand = true;
                    break;
                case "--place":
                    if (!TakeValue(args, ref i, name, inlineValue, out string place, out error))
                    {
                        return null;
                    }

                    // A new place has to be known to PlayerPlacement first, then be added by hand
                    // to this message and to Usage.
                    if (!Game.Content.PlayerPlacement.IsKnown(place))
                    {
                        error = $"--place '{place}' is not a place; use lake, shore, rock, squad, miniboss, boss, meadow, link, skirmish, skirmish-fight, ally, ally-gift or ally-bag.";
                        return null;
                    }

                    options.Place = place;
                    break;
                case "--hold":
                case "--drag":
                    if (!TakeValue(args, ref i, name, inlineValue, out string step, out error))
                    {
                        return null;
                    }

                    // Created by the first --hold or --drag and shared by later ones, so Script
                    // stays null when no input is scripted.
                    options.Script ??= new InputScript();
                    // Both options share this case and differ only in the method that reads the
                    // step. A false result means the text did not parse, and the message then
                    // shows the form that option expects.
                    if (!(name == "--hold" ? options.Script.AddHold(step) : options.Script.AddDrag(step)))
                    {
                        error = name == "--hold" ? $"--hold '{step}' is not KEY:FROM-TO." : $"--drag '{step}' is not DX,DY:FROM-TO.";
                        return null;
                    }

                    break;
                case "--stage":
                    if (!TakeValue(args, ref i, name, inlineValue, out string stage, out error))
                    {
                        return null;
                    }

                    // WorldStage holds the valid names; the list in the message is a separate
                    // copy.
                    if (!Game.Content.WorldStage.IsKnown(stage))
                    {
                        error = $"--stage expects food, lake, heap, family-eat or family-sleep; got '{stage}'.";
                        return null;
                    }

                    options.Stage = stage;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, name, inlineValue, out string size, out error))
                    {
                        return null;
                    }

                    // Width and height are stored only after both have passed, so a bad size never
                    // leaves one of them changed.
                    if (!TryParseSize(size, out int width, out int height))
                    {
                        error = $"--size expects WIDTHxHEIGHT between 64 and 16384, e.g. 1280x720; got '{size}'.";
                        return null;
                    }

                    options.Width = width;
                    options.Height = height;
                    break;
                case "--boss":
                    if (!TakeValue(args, ref i, name, inlineValue, out string boss, out error))
                    {
                        return null;
                    }

                    // The Integer style lets a sign through, so "0" and "-1" parse and need the
                    // lower bound. No upper bound is checked here, so a number past the end of the
                    // boss sequence still passes.
                    if (!int.TryParse(boss, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bossNumber) || bossNumber < 1)
                    {
                        error = $"--boss expects a boss number from 1; got '{boss}'.";
                        return null;
                    }

                    options.BossNumber = bossNumber;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, name, inlineValue, out string seed, out error))
                    {
                        return null;
                    }

                    // Accepts negative seeds, also as a separate argument ("--seed -5"), since
                    // TakeValue only refuses a double dash. A number outside the int range, such
                    // as 3000000000, fails to parse and gets the same message as a word.
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seedValue))
                    {
                        error = $"--seed expects a whole number; got '{seed}'.";
                        return null;
                    }

                    options.Seed = seedValue;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inlineValue, out string dataDir, out error))
                    {
                        return null;
                    }

                    options.DataDirectory = dataDir;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, name, inlineValue, out string frames, out error))
                    {
                        return null;
                    }

                    // Style None takes digits only, so "+5" and "-5" fail to parse. Zero does
                    // parse and is refused by the bound, because a FrameLimit of 0 means running
                    // until the window closes.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int frameCount) || frameCount < 1)
                    {
                        error = $"--frames expects a whole number of at least 1; got '{frames}'.";
                        return null;
                    }

                    options.FrameLimit = frameCount;
                    hasFrames = true;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inlineValue, out string shot, out error))
                    {
                        return null;
                    }

                    options.ScreenshotPath = shot;
                    break;
                case "--fixed-delta":
                    if (!TakeValue(args, ref i, name, inlineValue, out string delta, out error))
                    {
                        return null;
                    }

                    // The invariant culture makes the point the decimal sign on every machine:
                    // "0.016667" and "1e-2" pass, "0,5" does not. IsFinite is needed for NaN,
                    // which would slip past both comparisons because they are false for it.
                    // Exactly 1 is allowed, 0 is not.
                    if (!float.TryParse(delta, NumberStyles.Float, CultureInfo.InvariantCulture, out float deltaValue)
                        || !float.IsFinite(deltaValue) || deltaValue <= 0f || deltaValue > 1f)
                    {
                        error = $"--fixed-delta expects seconds above 0 and at most 1, e.g. 0.016667; got '{delta}'.";
                        return null;
                    }

                    options.FixedDelta = deltaValue;
                    break;
                case "--effects-demo":
                    if (!TakeValue(args, ref i, name, inlineValue, out string demo, out error))
                    {
                        return null;
                    }

                    // The match is by exact case, and the message joins the same array, so a new
                    // kind needs no change here beyond the Usage text.
                    if (Array.IndexOf(Howlwood.Game.Content.EffectShowcase.Kinds, demo) < 0)
                    {
                        error = $"--effects-demo expects one of {string.Join(", ", Howlwood.Game.Content.EffectShowcase.Kinds)}; got '{demo}'.";
                        return null;
                    }

                    options.EffectsDemo = demo;
                    break;
                case "--windows-demo":
                    if (!TakeValue(args, ref i, name, inlineValue, out string window, out error))
                    {
                        return null;
                    }

                    // Works like --effects-demo: the Kinds array serves both the check and the
                    // message.
                    if (Array.IndexOf(Howlwood.Game.Content.WindowShowcase.Kinds, window) < 0)
                    {
                        error = $"--windows-demo expects one of {string.Join(", ", Howlwood.Game.Content.WindowShowcase.Kinds)}; got '{window}'.";
                        return null;
                    }

                    options.WindowsDemo = window;
                    break;
                case "--resources-demo":
                    options.IsResourcesDemo = true;
                    break;
                case "--font":
                    if (!TakeValue(args, ref i, name, inlineValue, out string font, out error))
                    {
                        return null;
                    }

                    options.FontPath = font;
                    break;
                default:
                    // Also reached by words without dashes, since no positional arguments exist.
                    // The message quotes the whole argument, including any inline value.
                    error = $"Unknown option '{arg}'. Try --help.";
                    return null;
            }
        }

        // Runs after the loop so that it holds for either order of --bench and --frames. Without a
        // bench the limit stays 0 and the run is open-ended.
        if (options.IsBench && !hasFrames)
        {
            options.FrameLimit = DefaultBenchFrames;
        }

        return options;
    }

    /// <summary>
    /// Gets the value of an option from its inline part or else from the next argument. An argument
    /// that starts with a double dash counts as the next option, so "--seed --mute" reports a
    /// missing seed instead of swallowing --mute; a value that really starts that way must be given
    /// inline, as in "--font=--x.ttf". On false, error is set and the caller returns null.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int index, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        // Tests for null and not for empty, so "--font=" is caught as blank below and does not
        // take the next argument.
        if (inlineValue != null)
        {
            value = inlineValue;
        }
        else if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moves the caller's index onto the value; the loop's own increment then steps past
            // it, so the value is not read as an option.
            value = args[++index];
        }
        else
        {
            value = string.Empty;
            error = $"{name} needs a value. Try --help.";
            return false;
        }

        // Covers both sources, for example an empty quoted argument from a script variable that
        // was not set.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a non-empty value.";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" has it at 4 and gives 1280 and 720. On
    /// failure the out values may be half filled ("800x" leaves a width of 800), so callers may use
    /// them only when the result is true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        int x = text.AsSpan().IndexOfAny('x', 'X');
        // This test has to come first: it refuses text without an x, where the index is -1 and
        // slicing would throw, and text without a width. "1280x" leaves an empty slice for the
        // height, which simply fails to parse, and "1280x720x2" fails on the second x.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
