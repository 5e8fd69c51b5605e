using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Every sound of the game by name, synthesised on first use from one seed (so every run sounds
/// the same). <see cref="Prepare"/> at start-up creates the shared set and renders it on worker
/// threads (the short clips side by side first, since the scenes' builders take them, then the music
/// loops one after another in one pair of buffers), so the main thread does not synthesise. Lists
/// hold the variants that a sound picks from.
/// </summary>
public sealed class GameSounds
{
    public const int DefaultSeed = 7919;

    public const int StepVariants = 4;
    public const int Variants = 3;

    private static readonly Lock sharedGate = new();
    private static GameSounds? shared;

    // The menu's loops are heard first, then the start of the game's.
    private static readonly MusicTheme[] WarmUpOrder =
    {
        MusicTheme.Moonlit, MusicTheme.Hearth, MusicTheme.NightAir, MusicTheme.Dawn, MusicTheme.ForestAir, MusicTheme.Meadow,
        MusicTheme.Dusk, MusicTheme.Brook, MusicTheme.Hunt, MusicTheme.Showdown, MusicTheme.StormAir,
    };

    private readonly Dictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<MusicTheme, Lazy<MusicPiece>> music = new();
    private readonly List<string> names = new();
    private readonly Dictionary<string, AudioClip[]> lists = new(StringComparer.Ordinal);

    // The loops' render buffers, lent to one loop at a time and dropped once all are made.
    private MusicScratch? spareScratch = new();
    private volatile bool isMusicMade;

    public GameSounds(int seed = DefaultSeed)
    {
        Seed = seed;
        for (int i = 0; i < StepVariants; i++)
        {
            Add($"step.grass.{i}", s => SoundSynth.Footstep(GroundSurface.Grass, s));
            Add($"step.sand.{i}", s => SoundSynth.Footstep(GroundSurface.Sand, s));
            Add($"step.water.{i}", s => SoundSynth.Footstep(GroundSurface.Water, s));
        }

        for (int i = 0; i < Variants; i++)
        {
            Add($"bite.{i}", SoundSynth.Bite);
            Add($"splash.{i}", SoundSynth.Splash);
            Add($"lap.{i}", SoundSynth.Lap);
            Add($"crunch.{i}", SoundSynth.Crunch);
            Add($"dig.{i}", SoundSynth.Dig);
        }

        Add("growl.0", SoundSynth.Growl);
        Add("growl.1", SoundSynth.Growl);
        Add("howl", SoundSynth.Howl);
        Add("ui.click", SoundSynth.Click);
        Add("ui.levelup", SoundSynth.LevelUp);
        foreach (EventMotif motif in EventMotif.All)
        {
            EventMotif m = motif;
            Add(m.Name, s => SoundSynth.Motif(m.Name, s, m.Notes, m.Starts, m.Ring, m.Brightness));
        }

        foreach (MusicTheme theme in Enum.GetValues<MusicTheme>())
        {
            int trackSeed = SeedOf("music." + theme);
            music[theme] = new Lazy<MusicPiece>(() => Compose(theme, trackSeed), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The set the game uses.</summary>
    public static GameSounds Shared
    {
        get
        {
            lock (sharedGate)
            {
                return shared ??= new GameSounds();
            }
        }
    }

    public int Seed { get; }

    /// <summary>Names of every clip ("step.grass.0", "bite.2", "howl", "ui.click", ...); music is by theme.</summary>
    public IReadOnlyList<string> Names => names;

    public IReadOnlyList<AudioClip> Bites => List("bite", Variants);

    public IReadOnlyList<AudioClip> Growls => List("growl", 2);

    public IReadOnlyList<AudioClip> Splashes => List("splash", Variants);

    /// <summary>Drinking: each clip is a few laps.</summary>
    public IReadOnlyList<AudioClip> Laps => List("lap", Variants);

    public IReadOnlyList<AudioClip> Crunches => List("crunch", Variants);

    public IReadOnlyList<AudioClip> Digs => List("dig", Variants);

    public AudioClip Howl => Get("howl");

    public AudioClip Click => Get("ui.click");

    public AudioClip LevelUp => Get("ui.levelup");

    /// <summary>The motif of a game event ("event.victory", ...), see <see cref="EventMotif"/>.</summary>
    public AudioClip Event(string name) => Get(name);

    /// <summary>
    /// Creates the shared set at start-up and renders it in the background: the clips always (the
    /// scenes take them even when nothing is heard), the music loops only when <paramref name="isMusicWanted"/>.
    /// </summary>
    public static void Prepare(bool isMusicWanted = true)
    {
        ThreadPool.QueueUserWorkItem(static state => state.Sounds.WarmUpSafely(state.IsMusicWanted), (Sounds: Shared, IsMusicWanted: isMusicWanted), preferLocal: false);
    }

    public IReadOnlyList<AudioClip> Steps(GroundSurface surface) => surface switch
    {
        GroundSurface.Sand => List("step.sand", StepVariants),
        GroundSurface.Water => List("step.water", StepVariants),
        _ => List("step.grass", StepVariants),
    };

    /// <summary>The clip of that name, synthesised now if it was not yet; null for an unknown name.</summary>
    public AudioClip? Find(string name) => clips.TryGetValue(name, out Lazy<AudioClip>? clip) ? clip.Value : null;

    public MusicPiece Music(MusicTheme theme) => music[theme].Value;

    /// <summary>The loop when it is already synthesised, else null; never waits for it.</summary>
    public MusicPiece? MusicIfReady(MusicTheme theme) => music[theme].IsValueCreated ? music[theme].Value : null;

    /// <summary>Synthesises everything not yet made: the clips a few at a time, then the music loops in turn.</summary>
    public void WarmUp() => WarmUp(true);

    private void WarmUp(bool isMusicWanted)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
        Parallel.ForEach(names, options, name => _ = clips[name].Value);
        if (!isMusicWanted)
        {
            return;
        }

        // One at a time: the menu's loop is ready within a third of a second, and each loop's
        // megabytes of float buffers are reused instead of left for the collector.
        for (int i = 0; i < WarmUpOrder.Length; i++)
        {
            _ = music[WarmUpOrder[i]].Value;
        }

        foreach (Lazy<MusicPiece> piece in music.Values)
        {
            _ = piece.Value;
        }

        isMusicMade = true;
        spareScratch = null;
    }

    /// <summary>A stable seed for a name: the set's seed mixed with an FNV-1a hash of the name.</summary>
    internal int SeedOf(string name)
    {
        uint hash = 2166136261u;
        for (int i = 0; i < name.Length; i++)
        {
            hash = (hash ^ name[i]) * 16777619u;
        }

        return (int)(hash ^ (uint)Seed);
    }

    private void Add(string name, Func<int, AudioClip> synthesise)
    {
        int seed = SeedOf(name);
        clips[name] = new Lazy<AudioClip>(() => synthesise(seed), LazyThreadSafetyMode.ExecutionAndPublication);
        names.Add(name);
    }

    private AudioClip Get(string name) => clips[name].Value;

    private AudioClip[] List(string prefix, int count)
    {
        if (!lists.TryGetValue(prefix, out AudioClip[]? list))
        {
            list = new AudioClip[count];
            for (int i = 0; i < count; i++)
            {
                list[i] = Get(prefix + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            lists[prefix] = list;
        }

        return list;
    }

    private MusicPiece Compose(MusicTheme theme, int seed)
    {
        MusicScratch scratch = Interlocked.Exchange(ref spareScratch, null) ?? new MusicScratch();
        MusicPiece piece = MusicComposer.Compose(theme, seed, scratch);
        if (!isMusicMade)
        {
            Interlocked.CompareExchange(ref spareScratch, scratch, null);
        }

        return piece;
    }

    private void WarmUpSafely(bool isMusicWanted)
    {
        try
        {
            WarmUp(isMusicWanted);
        }
        catch (Exception exception)
        {
            MainThread.Post(() => Log.Exception(exception));
        }
    }
}
