using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Every sound of the game by name, synthesised on first use from one seed (so every run sounds
/// the same). <see cref="Prepare"/> at start-up creates the shared set and renders the clips on
/// worker threads, side by side, so the main thread does not synthesise; then the menu's loops.
/// Music loops are made on a worker while something holds them (<see cref="HoldMusic"/>) and freed
/// when the last holder lets go, and only once music is wanted at all (not when muted). Lists
/// hold the variants that a sound picks from.
/// </summary>
public sealed class GameSounds
{
    public const int DefaultSeed = 7919;

    public const int StepVariants = 4;
    public const int Variants = 3;

    private static readonly Lock sharedGate = new();
    private static GameSounds? shared;

    // The menu's loops are heard first: held from start-up until the game's music is asked for.
    private static readonly MusicTheme[] StartThemes = { MusicTheme.Moonlit, MusicTheme.Hearth, MusicTheme.NightAir };

    private readonly Dictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);
    private readonly int[] musicSeeds;
    private readonly MusicLoops music;
    private readonly List<string> names = new();
    private readonly Dictionary<string, AudioClip[]> lists = new(StringComparer.Ordinal);
    private const int StartHoldsHeld = 1;
    private const int StartHoldsOver = 2;

    private volatile bool isMusicWanted;

    // 0 before start-up holds the menu's loops, then held, then over once the game's music is asked for.
    private int startHolds;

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

        MusicTheme[] themes = Enum.GetValues<MusicTheme>();
        musicSeeds = new int[themes.Length];
        foreach (MusicTheme theme in themes)
        {
            musicSeeds[(int)theme] = SeedOf("music." + theme);
        }

        music = new MusicLoops((theme, scratch) => MusicComposer.Compose(theme, musicSeeds[(int)theme], scratch))
        {
            Failed = static exception => MainThread.Post(() => Log.Exception(exception)),
        };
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
        if (isMusicWanted)
        {
            Shared.WantMusic();
        }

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

    /// <summary>The loop, made now on this thread if it is not held and made already.</summary>
    public MusicPiece Music(MusicTheme theme) => music.Now(theme);

    /// <summary>The loop when it is held and made, else null; never waits for it.</summary>
    public MusicPiece? MusicIfReady(MusicTheme theme) => music.IfReady(theme);

    /// <summary>Whether loops are made at all: from <see cref="Prepare"/> with music, or <see cref="WarmUp"/>.</summary>
    public bool IsMusicWanted => isMusicWanted;

    /// <summary>PCM bytes of the loops in memory.</summary>
    public long MusicBytes => music.HeldBytes();

    /// <summary>
    /// Keeps a loop in memory, made on a worker if it is not there yet (nothing happens while music
    /// is not wanted). Holding a loop beyond the menu's lets go of the ones held since start-up.
    /// </summary>
    public void HoldMusic(MusicTheme theme)
    {
        if (!isMusicWanted)
        {
            return;
        }

        music.Hold(theme);
        if (Array.IndexOf(StartThemes, theme) < 0 && Interlocked.Exchange(ref startHolds, StartHoldsOver) == StartHoldsHeld)
        {
            for (int i = 0; i < StartThemes.Length; i++)
            {
                music.Drop(StartThemes[i]);
            }
        }
    }

    /// <summary>Lets go of a <see cref="HoldMusic"/>; the last holder frees the loop.</summary>
    public void DropMusic(MusicTheme theme) => music.Drop(theme);

    /// <summary>Synthesises every clip, and makes and keeps every music loop (for benchmarks and tools).</summary>
    public void WarmUp()
    {
        WarmUp(false);
        isMusicWanted = true;
        foreach (MusicTheme theme in Enum.GetValues<MusicTheme>())
        {
            _ = music.HoldNow(theme);
        }
    }

    /// <summary>Lets music be made from now on (what <see cref="Prepare"/> does with music).</summary>
    internal void WantMusic() => isMusicWanted = true;

    private void WarmUp(bool isStartMusicWanted)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
        Parallel.ForEach(names, options, name => _ = clips[name].Value);
        if (!isStartMusicWanted || Interlocked.CompareExchange(ref startHolds, StartHoldsHeld, 0) != 0)
        {
            return;
        }

        // The menu's loops, made one after another on the loops' worker.
        for (int i = 0; i < StartThemes.Length; i++)
        {
            music.Hold(StartThemes[i]);
        }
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
