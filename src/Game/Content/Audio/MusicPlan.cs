namespace Howlwood.Game.Content;

/// <summary>What a music loop is made of: tempo, one chord per bar, the melody's notes and the timbres.</summary>
internal sealed class MusicPlan
{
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
    private static readonly int[] AMinorLow = { 33, 45, 48, 52 };
    private static readonly int[] BMajorLow = { 35, 47, 51, 54 };

    public required string Name { get; init; }

    public required float BeatsPerMinute { get; init; }

    /// <summary>One chord (MIDI notes) per bar of four beats.</summary>
    public required int[][] Chords { get; init; }

    /// <summary>The notes the melody walks on (MIDI), low to high.</summary>
    public required int[] Scale { get; init; }

    /// <summary>Chance of a note on an eighth.</summary>
    public required float Density { get; init; }

    public required float PluckDecay { get; init; }

    /// <summary>How much of the upper partials a pluck keeps, 0..1.</summary>
    public required float PluckBrightness { get; init; }

    public required float[] PadPartials { get; init; }

    public required float PadAttack { get; init; }

    public required float PadRelease { get; init; }

    public float PadDetuneCents { get; init; } = 6f;

    /// <summary>Depth of an eighth-note pulse on the pads; 0 for none.</summary>
    public float PadPulse { get; init; }

    public bool HasBass { get; init; }

    public float PadReverb { get; init; } = 0.3f;

    public float MelodyReverb { get; init; } = 0.4f;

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
            Chords = new[] { AMinor, FMajor, CMajorOpen, GMajorOpen, AMinor, FMajor, DMinor, DMinor, ESuspended, EMajor },
            Scale = new[] { 69, 72, 74, 76, 79, 81, 84 },
            Density = 0.35f,
            PluckDecay = 1.2f,
            PluckBrightness = 0.4f,
            PadPartials = new[] { 1f, 0.28f, 0.1f },
            PadAttack = 1.2f,
            PadRelease = 0.7f,
        },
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

    private static int[][] Repeat(int[][] bars, int times)
    {
        var result = new int[bars.Length * times][];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = bars[i % bars.Length];
        }

        return result;
    }

    /// <summary>Each chord held for two bars.</summary>
    private static int[][] Twice(int[][] chords)
    {
        var result = new int[chords.Length * 2][];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = chords[i / 2];
        }

        return result;
    }
}
