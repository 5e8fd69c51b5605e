namespace Howlwood.Engine.Audio;

/// <summary>
/// One playing clip as the mixer sees it. The engine keeps a fixed pool of these under its lock;
/// the mixing thread works on copies and writes position and status back.
/// </summary>
internal struct Voice
{
    public VoiceStatus Status;

    /// <summary>Changes when the voice is handed to a new sound; tells an owner its voice is gone.</summary>
    public int Generation;

    /// <summary>Changes when the main thread moves or stops the voice; a mix result of an older revision is dropped.</summary>
    public int Revision;

    public short[]? Data;
    public int Channels;
    public int Frames;

    /// <summary>Read position in clip frames.</summary>
    public double Position;

    /// <summary>Clip frames per output frame at pitch 1.</summary>
    public double RateRatio;

    public float Pitch;
    public bool IsLooping;

    /// <summary>Held by the source's own pause.</summary>
    public bool IsHeld;

    /// <summary>Stopped while it sounded: it fades out and is then freed; no source owns it any more.</summary>
    public bool IsReleasing;

    /// <summary>De-click level in frames, 0..<see cref="AudioEngine.DeclickFrames"/>: ramps down before a stop, a hold or a seek, and up after.</summary>
    public int Fade;

    /// <summary>Seeks asked for by the main thread; the mixer jumps once it has faded out, then counts it done.</summary>
    public int SeekRequest;
    public int SeekDone;
    public double SeekPosition;

    /// <summary>Held by the listener's global pause.</summary>
    public bool IsPausable;

    /// <summary>Output frame on the audio clock at which it starts; negative for "at once".</summary>
    public long StartFrame;

    /// <summary>Source-side gains (volume, mute, distance, pan) before group and listener volume.</summary>
    public float GainLeft;
    public float GainRight;

    public AudioMixerGroup? Group;

    /// <summary>Gains reached at the end of the last mix, ramped from so changes do not click.</summary>
    public float AppliedLeft;
    public float AppliedRight;
    public bool HasApplied;
}
