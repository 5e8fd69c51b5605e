/*
 * Holds the fixed musical data for each theme, which MusicComposer reads to render a loop. For
 * picks the plan, and Repeat, Twice and Air lay the shared chord arrays out as one entry per bar.
 * Those entries are references to the same arrays, and the composer relies on this: neighbouring
 * bars with the same array become one held chord. The arrays are shared by all plans, so nothing
 * may write to them.
 */
namespace Howlwood.Game.Content;

/// <summary>What a music loop is made of: tempo, one chord per bar, the melody's notes and the timbres.</summary>
internal sealed class MusicPlan
{
    /// <summary>
    /// MIDI notes, lowest first. The order matters: the pads play the first note louder than the
    /// rest, and the bass plays only that one.
    /// </summary>
    private static readonly int[] DMajor = { 50, 57, 62, 66 };
    private static readonly int[] BMinor = { 47, 54, 59, 62 };
    private static readonly int[] GMajorLow = { 43, 50, 55, 59 };
    private static readonly int[] EMinorSeventh = { 40, 52, 55, 59 };
    private static readonly int[] ASuspended = { 45, 52, 57, 62 };
    private static readonly int[] EMinorMid = { 40, 47, 55, 59 };
    private static readonly int[] CMajor = { 48, 52, 55, 60 };
    private static readonly int[] DMajorHigh = { 50, 54, 57, 62 };
    private static readonly int[] AMinor = { 45, 52, 57, 60 };
    private static readonly int[] FMajor = { 41, 48, 57, 60 };
    private static readonly int[] CMajorOpen = { 48, 55, 60, 64 };
    private static readonly int[] GMajorOpen = { 43, 50, 55, 62 };
    private static readonly int[] DMinor = { 38, 50, 57, 62 };
    private static readonly int[] ESuspended = { 40, 52, 57, 59 };
    private static readonly int[] EMajor = { 40, 52, 56, 59 };
    private static readonly int[] EMinorLow = { 40, 47, 52, 55 };
    private static readonly int[] CMajorLow = { 36, 43, 48, 52 };
    private static readonly int[] DMajorLow = { 38, 45, 50, 54 };
    private static readonly int[] BMinorLow = { 35, 42, 47, 50 };
    /// <summary>
    /// Note 33 is 55 Hz, the lowest in these chords. Hunt and Showdown both use it, so their bass
    /// plays it on every eighth of those bars.
    /// </summary>
    private static readonly int[] AMinorLow = { 33, 45, 48, 52 };
    /// <summary>
    /// Its D sharp (51) is in neither fight scale, so the melody's strong beats settle on the other
    /// notes: B or F sharp in Showdown, and only B (71) in Hunt, whose scale has no F sharp.
    /// </summary>
    private static readonly int[] BMajorLow = { 35, 47, 51, 54 };
    /// <summary>
    /// The same notes as BMinor but a separate array, so the two side by side would be struck twice
    /// instead of held.
    /// </summary>
    private static readonly int[] BMinorMid = { 47, 54, 59, 62 };
    private static readonly int[] AMajor = { 45, 52, 57, 61 };
    /// <summary>
    /// Differs from ASuspended only in its top note, 59 in place of 62. Strong melody beats can
    /// therefore land on B here and on D there.
    /// </summary>
    private static readonly int[] ASuspendedLow = { 45, 52, 57, 59 };
    private static readonly int[] CAddNine = { 48, 55, 59, 62 };
    private static readonly int[] AMinorSeventh = { 45, 52, 55, 60 };
    /// <summary>
    /// The F sharp comes first, so it gets the louder pad level. In Brook it lets the lowest note
    /// step down 43, 42, 40 from GMajorLow to EMinorMid.
    /// </summary>
    private static readonly int[] DOverFSharp = { 42, 50, 54, 57 };

    // The airs: a bare fifth in two voicings that take turns every four bars.
    private static readonly int[] DFifth = { 38, 45, 50, 57 };
    /// <summary>
    /// Each high voicing is its low one with the third note an octave up, here 50 to 62. As it is
    /// another array, all four notes start again at the change, including the three that both
    /// share.
    /// </summary>
    private static readonly int[] DFifthHigh = { 38, 45, 57, 62 };
    private static readonly int[] GFifth = { 43, 50, 55, 62 };
    private static readonly int[] GFifthHigh = { 43, 50, 62, 67 };
    private static readonly int[] EFifth = { 40, 47, 52, 59 };
    private static readonly int[] EFifthHigh = { 40, 47, 59, 64 };

    /// <summary>
    /// Also goes into the clip names in lower case, such as music.meadow.pads.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>
    /// Must be above zero, as the composer divides by it to get the frames in a beat.
    /// </summary>
    public required float BeatsPerMinute { get; init; }

    /// <summary>One chord (MIDI notes) per bar of four beats.</summary>
    public required int[][] Chords { get; init; }

    /// <summary>The notes the melody walks on (MIDI), low to high.</summary>
    public required int[] Scale { get; init; }

    /// <summary>Chance of a note on an eighth.</summary>
    public required float Density { get; init; }

    /// <summary>
    /// Seconds, for the first harmonic; higher ones fade sooner. A note is rendered for up to 4.6
    /// times this, so 1.5 rings for as long as 6.9 seconds.
    /// </summary>
    public required float PluckDecay { get; init; }

    /// <summary>How much of the upper partials a pluck keeps, 0..1.</summary>
    public required float PluckBrightness { get; init; }

    /// <summary>
    /// Loudness of each harmonic, starting with the note itself. Each entry costs two random phases
    /// per chord note, so changing the number of entries also changes the melody a seed gives.
    /// </summary>
    public required float[] PadPartials { get; init; }

    /// <summary>
    /// Seconds. Where chords change, the new one rises while the old one is released, so attack and
    /// release together shape the crossfade.
    /// </summary>
    public required float PadAttack { get; init; }

    /// <summary>
    /// Seconds, counted from the end of the chord's last bar. After the final chord it rings into
    /// the composer's five-second tail and from there onto the loop's start.
    /// </summary>
    public required float PadRelease { get; init; }

    /// <summary>
    /// Hundredths of a semitone. One voice goes up by this and the other down, so they lie twice as
    /// far apart; 0 puts both on the same pitch.
    /// </summary>
    public float PadDetuneCents { get; init; } = 6f;

    /// <summary>Depth of an eighth-note pulse on the pads; 0 for none.</summary>
    public float PadPulse { get; init; }

    /// <summary>
    /// The bass is mixed into the pads layer, so a player cannot fade it on its own, and it counts
    /// towards PadPeak.
    /// </summary>
    public bool HasBass { get; init; }

    public float PadReverb { get; init; } = 0.3f;

    /// <summary>
    /// Has no effect when HasMelody is false, since the composer returns before it renders a
    /// melody.
    /// </summary>
    public float MelodyReverb { get; init; } = 0.4f;

    /// <summary>False for an air: held pads only, one layer.</summary>
    public bool HasMelody { get; init; } = true;

    /// <summary>Peak of the pads layer; the melody peaks at 0.45.</summary>
    public float PadPeak { get; init; } = 0.4f;

    /// <summary>
    /// Builds a new plan on each call. The last arm takes any theme without an arm of its own, so a
    /// theme added to the enum alone plays the Moonlit music and raises no error.
    /// </summary>
    public static MusicPlan For(MusicTheme theme) => theme switch
    {
        MusicTheme.Meadow => new MusicPlan
        {
            Name = "Meadow",
            BeatsPerMinute = 84f,
            Chords = Repeat(new[] { GMajorLow, EMinorMid, CMajor, DMajorHigh }, 3),
            Scale = new[] { 67, 69, 71, 74, 76, 79, 81, 83 },
            Density = 0.45f,
            PluckDecay = 1f,
            PluckBrightness = 0.5f,
            PadPartials = new[] { 1f, 0.3f, 0.12f },
            PadAttack = 0.9f,
            PadRelease = 0.6f,
        },
        MusicTheme.Dusk => new MusicPlan
        {
            Name = "Dusk",
            BeatsPerMinute = 76f,
            Chords = new[] { EMinorMid, CMajor, GMajorOpen, DMajorHigh, EMinorMid, CMajor, AMinor, AMinor, CMajor, DMajorHigh },
            Scale = new[] { 64, 67, 69, 71, 74, 76, 79 },
            Density = 0.35f,
            PluckDecay = 1.2f,
            PluckBrightness = 0.4f,
            PadPartials = new[] { 1f, 0.28f, 0.1f },
            PadAttack = 1.2f,
            PadRelease = 0.7f,
        },
        MusicTheme.Hearth => new MusicPlan
        {
            Name = "Hearth",
            BeatsPerMinute = 84f,
            Chords = Twice(new[] { BMinorMid, GMajorLow, DMajor, AMajor, BMinorMid, GMajorLow, EMinorMid, ASuspendedLow }),
            Scale = new[] { 71, 74, 76, 78, 81, 83, 86 },
            Density = 0.28f,
            PluckDecay = 1.5f,
            PluckBrightness = 0.4f,
            PadPartials = new[] { 1f, 0.3f, 0.08f },
            PadAttack = 1.6f,
            PadRelease = 0.9f,
            PadReverb = 0.4f,
            MelodyReverb = 0.5f,
        },
        MusicTheme.Dawn => new MusicPlan
        {
            Name = "Dawn",
            BeatsPerMinute = 68f,
            Chords = Twice(new[] { GMajorLow, CAddNine, EMinorMid, DMajorHigh, GMajorLow, CAddNine, AMinorSeventh, DMajorHigh }),
            Scale = new[] { 67, 69, 71, 74, 76, 79, 81 },
            Density = 0.28f,
            PluckDecay = 1.5f,
            PluckBrightness = 0.45f,
            PadPartials = new[] { 1f, 0.25f, 0.1f },
            PadAttack = 1.8f,
            PadRelease = 1f,
            PadReverb = 0.4f,
            MelodyReverb = 0.5f,
        },
        MusicTheme.Brook => new MusicPlan
        {
            Name = "Brook",
            BeatsPerMinute = 96f,
            Chords = Repeat(new[] { GMajorLow, DOverFSharp, EMinorMid, CMajor, GMajorLow, CMajor, DMajorHigh, DMajorHigh }, 2),
            Scale = new[] { 67, 69, 71, 74, 76, 79, 81 },
            Density = 0.5f,
            PluckDecay = 0.8f,
            PluckBrightness = 0.55f,
            PadPartials = new[] { 1f, 0.3f, 0.12f },
            PadAttack = 0.7f,
            PadRelease = 0.5f,
        },
        MusicTheme.Showdown => new MusicPlan
        {
            Name = "Showdown",
            BeatsPerMinute = 120f,
            Chords = Twice(new[] { EMinorLow, CMajorLow, AMinorLow, BMajorLow, EMinorLow, CMajorLow, DMajorLow, BMajorLow }),
            Scale = new[] { 59, 62, 64, 66, 67, 71, 74, 76 },
            Density = 0.55f,
            PluckDecay = 0.35f,
            PluckBrightness = 0.6f,
            PadPartials = new[] { 1f, 0.22f, 0.08f },
            PadAttack = 0.3f,
            PadRelease = 0.35f,
            PadPulse = 0.4f,
            HasBass = true,
            PadReverb = 0.2f,
            MelodyReverb = 0.25f,
        },
        MusicTheme.NightAir => Air("NightAir", DFifth, DFifthHigh),
        MusicTheme.ForestAir => Air("ForestAir", GFifth, GFifthHigh),
        MusicTheme.StormAir => Air("StormAir", EFifth, EFifthHigh),
        MusicTheme.Hunt => new MusicPlan
        {
            Name = "Hunt",
            BeatsPerMinute = 112f,
            Chords = Twice(new[] { EMinorLow, CMajorLow, DMajorLow, BMinorLow, EMinorLow, CMajorLow, AMinorLow, BMajorLow }),
            Scale = new[] { 64, 67, 69, 71, 74, 76, 79 },
            Density = 0.5f,
            PluckDecay = 0.4f,
            PluckBrightness = 0.55f,
            PadPartials = new[] { 1f, 0.2f, 0.06f },
            PadAttack = 0.4f,
            PadRelease = 0.4f,
            PadPulse = 0.3f,
            HasBass = true,
            PadReverb = 0.2f,
            MelodyReverb = 0.3f,
        },
        _ => new MusicPlan
        {
            Name = "Moonlit",
            BeatsPerMinute = 72f,
            Chords = Twice(new[] { DMajor, BMinor, GMajorLow, EMinorSeventh, GMajorLow, ASuspended }),
            Scale = new[] { 69, 71, 74, 76, 78, 81, 83, 86 },
            Density = 0.3f,
            PluckDecay = 1.4f,
            PluckBrightness = 0.45f,
            PadPartials = new[] { 1f, 0.25f, 0.1f },
            PadAttack = 1.5f,
            PadRelease = 0.8f,
            PadDetuneCents = 7f,
            PadReverb = 0.35f,
            MelodyReverb = 0.45f,
        },
    };

    /// <summary>A slow bare fifth: no melody, each voicing held four bars of four seconds, swelling into the next.</summary>
    private static MusicPlan Air(string name, int[] low, int[] high) => new()
    {
        Name = name,
        BeatsPerMinute = 60f,
        Chords = new[] { low, low, low, low, high, high, high, high },
        Scale = Array.Empty<int>(),
        Density = 0f,
        PluckDecay = 1f,
        PluckBrightness = 0f,
        PadPartials = new[] { 1f, 0.2f, 0.05f },
        PadAttack = 3f,
        PadRelease = 2.5f,
        PadDetuneCents = 4f,
        PadReverb = 0.5f,
        HasMelody = false,
        PadPeak = 0.3f,
    };

    private static int[][] Repeat(int[][] bars, int times)
    {
        var result = new int[bars.Length * times][];
        for (int i = 0; i < result.Length; i++)
        {
            // Wraps round to the first bar: with four bars, entry 4 is bar 0 again. Only
            // references are copied, so Brook's two closing DMajorHigh bars are still held as one
            // chord.
            result[i] = bars[i % bars.Length];
        }

        return result;
    }

    /// <summary>Each chord held for two bars.</summary>
    private static int[][] Twice(int[][] chords)
    {
        // Eight chords give sixteen bars, which at Showdown's 120 beats per minute is 32 seconds.
        var result = new int[chords.Length * 2][];
        for (int i = 0; i < result.Length; i++)
        {
            // Whole-number division pairs the bars: 0 and 1 take chord 0, 2 and 3 take chord 1.
            // Both get the same array, so the pads hold it across the pair, while the bass still
            // plays each bar.
            result[i] = chords[i / 2];
        }

        return result;
    }
}
