using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Audio;

/// <summary>
/// The software mixer. Sources start voices from a fixed pool; <see cref="Mix(Span{float})"/>
/// renders every voice into interleaved stereo with pitch, volume, group gains, distance and pan,
/// and is safe to call from an audio thread: it takes the lock only to copy the voices in and write
/// their positions back, and allocates nothing. A voice stopped, held, moved or restarted while it
/// sounds fades over <see cref="DeclickFrames"/> instead of cutting off. Each frame the engine brings the voices' gains up to
/// date with the sources and the listener. Without an attached output nothing pulls sound, so the
/// engine advances the clock itself with the real frame time and sounds still end on time.
/// </summary>
public sealed class AudioEngine : RuntimeSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Voices that can sound at once; past that, the oldest one-shot gives way.</summary>
    public const int VoiceCapacity = 96;

    /// <summary>Output frames (5 ms) over which a voice fades when it is stopped, held or moved while it sounds, and back in.</summary>
    public const int DeclickFrames = 220;

    private readonly Lock gate = new();
    private readonly Lock renderGate = new();
    private readonly Voice[] voices = new Voice[VoiceCapacity];
    private readonly VoiceOwner[] owners = new VoiceOwner[VoiceCapacity];
    private readonly Voice[] mixVoices = new Voice[VoiceCapacity];
    private readonly int[] mixIndices = new int[VoiceCapacity];
    private readonly List<AudioSource> sources = new();

    private long mixedFrames;
    private volatile bool isListenerPaused;
    private volatile bool isApplicationPaused;
    private volatile bool isOutputAttached;
    private volatile float listenerVolume = 1f;
    private double silentCarry;
    private long serial;
    private bool isRegistered;
    private bool hasWarnedFull;

    // Under the gate: a mix is rendering copies of the voices, so one still waiting may be starting in it.
    private bool isMixOut;

    private AudioEngine()
    {
        Runtime.AddResetHandler(ResetAll);
    }

    public static AudioEngine Instance { get; } = new();

    /// <summary>Late in the frame, after the game has moved its sources and listener.</summary>
    public override int Order => 900;

    /// <summary>Frames per second of the output and of the audio clock.</summary>
    public int SampleRate => DefaultSampleRate;

    /// <summary>Output frames mixed (or silently advanced) so far.</summary>
    public long MixedFrames => Interlocked.Read(ref mixedFrames);

    /// <summary>The audio clock in seconds.</summary>
    public double DspTime => Interlocked.Read(ref mixedFrames) / (double)DefaultSampleRate;

    /// <summary>True while an output pulls sound through <see cref="Mix(Span{float})"/>; otherwise the frame loop drives the clock.</summary>
    public bool IsOutputAttached => isOutputAttached;

    public int ActiveVoiceCount
    {
        get
        {
            int count = 0;
            lock (gate)
            {
                for (int i = 0; i < voices.Length; i++)
                {
                    if (voices[i].Status != VoiceStatus.Free)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }

    internal bool IsListenerPaused
    {
        get => isListenerPaused;
        set => isListenerPaused = value;
    }

    internal float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = value;
    }

    /// <summary>An output will call <see cref="Mix(Span{float})"/> from now on; the frame loop stops advancing the clock.</summary>
    public void AttachOutput()
    {
        isOutputAttached = true;
        EnsureRegistered();
    }

    /// <summary>The output is gone; the frame loop drives the clock again.</summary>
    public void DetachOutput()
    {
        isOutputAttached = false;
        silentCarry = 0;
    }

    /// <summary>Adds the engine to the runtime if a reset took it out.</summary>
    public void EnsureRegistered()
    {
        if (isRegistered)
        {
            return;
        }

        isRegistered = true;
        Runtime.AddSystem(this);
    }

    /// <summary>Renders the next <paramref name="frames"/> frames into the start of <paramref name="interleavedStereo"/>.</summary>
    public void Mix(float[] interleavedStereo, int frames)
    {
        ArgumentNullException.ThrowIfNull(interleavedStereo);
        if (frames < 0 || frames * 2 > interleavedStereo.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), "The buffer holds fewer frames than asked for.");
        }

        Mix(interleavedStereo.AsSpan(0, frames * 2));
    }

    /// <summary>Renders the next frames into the interleaved stereo buffer (left, right, left, ...), overwriting it.</summary>
    public void Mix(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        interleavedStereo.Clear();
        if (frames == 0)
        {
            return;
        }

        lock (renderGate)
        {
            Render(interleavedStereo, frames);
        }

        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
        }
    }

    /// <summary>Moves the clock and every voice on by <paramref name="seconds"/> without rendering (no output attached, tests).</summary>
    public void AdvanceSilently(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        silentCarry += seconds * DefaultSampleRate;
        long frames = (long)silentCarry;
        silentCarry -= frames;
        while (frames > 0)
        {
            int chunk = (int)Math.Min(frames, 1 << 24);
            lock (renderGate)
            {
                Render(Span<float>.Empty, chunk);
            }

            frames -= chunk;
        }
    }

    public override void BeforeUpdate()
    {
        isApplicationPaused = Application.IsPaused;
        if (!isOutputAttached)
        {
            AdvanceSilently(Core.Time.UnscaledDeltaTime);
        }
    }

    public override void AfterLateUpdate() => RefreshAll();

    internal void Register(AudioSource source)
    {
        EnsureRegistered();
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>Starts a voice for <paramref name="source"/>; -1 when none is free.</summary>
    internal int StartVoice(AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, long startFrame, double startPosition, out int generation)
    {
        EnsureRegistered();
        GetListenerPose(out bool hasListener, out Vector3 listenerPosition, out Quaternion listenerInverse);
        source.UpdateMixGains(hasListener, listenerPosition, listenerInverse);
        int index;
        lock (gate)
        {
            index = FindVoiceToUse();
            if (index < 0)
            {
                generation = 0;
            }
            else
            {
                ref Voice voice = ref voices[index];
                voice.Generation++;
                voice.Revision++;
                voice.Status = VoiceStatus.Scheduled;
                voice.StartFrame = startFrame;
                voice.Data = clip.Samples;
                voice.Channels = clip.Channels;
                voice.Frames = clip.SampleCount;
                voice.Position = Math.Clamp(startPosition, 0, clip.SampleCount);
                voice.RateRatio = clip.SampleRate / (double)DefaultSampleRate;
                voice.HasApplied = false;
                voice.IsHeld = false;
                voice.IsReleasing = false;
                voice.SeekDone = voice.SeekRequest;

                // A clip's own start is its signal; a start inside it fades in.
                voice.Fade = voice.Position > 0 ? 0 : DeclickFrames;
                owners[index] = new VoiceOwner { Source = source, VolumeScale = volumeScale, IsOneShot = isOneShot, Serial = ++serial };
                ApplySource(ref voice, in owners[index]);
                generation = voice.Generation;
            }
        }

        if (index < 0 && !hasWarnedFull)
        {
            hasWarnedFull = true;
            Log.Warning($"All {VoiceCapacity} audio voices are busy; '{clip.Name}' is not played.");
        }

        return index;
    }

    internal bool IsVoiceActive(int index, int generation)
    {
        if (index < 0)
        {
            return false;
        }

        lock (gate)
        {
            return IsOwned(in voices[index], generation);
        }
    }

    /// <summary>The voice's read position in clip frames, or -1 when it is gone.</summary>
    internal double VoicePosition(int index, int generation)
    {
        if (index < 0)
        {
            return -1;
        }

        lock (gate)
        {
            ref Voice voice = ref voices[index];
            if (!IsOwned(in voice, generation))
            {
                return -1;
            }

            return voice.SeekRequest != voice.SeekDone ? voice.SeekPosition : voice.Position;
        }
    }

    internal void SeekVoice(int index, int generation, double position)
    {
        if (index < 0)
        {
            return;
        }

        lock (gate)
        {
            ref Voice voice = ref voices[index];
            if (!IsOwned(in voice, generation))
            {
                return;
            }

            position = Math.Clamp(position, 0, voice.Frames);
            if (IsSounding(in voice))
            {
                // The mixer fades out where it is, jumps, and fades in.
                voice.SeekPosition = position;
                voice.SeekRequest++;
            }
            else
            {
                voice.Position = position;
                voice.SeekDone = voice.SeekRequest;
                voice.Revision++;
            }
        }
    }

    internal void StopVoice(int index, int generation)
    {
        if (index < 0)
        {
            return;
        }

        lock (gate)
        {
            if (IsOwned(in voices[index], generation))
            {
                Release(index);
            }
        }
    }

    /// <summary>Stops every voice of the source, its one-shots too.</summary>
    internal void StopVoicesOf(AudioSource source)
    {
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                if (ReferenceEquals(owners[i].Source, source))
                {
                    Release(i);
                }
            }
        }
    }

    /// <summary>Holds or releases every voice of the source where it is.</summary>
    internal void HoldVoicesOf(AudioSource source, bool isHeld)
    {
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                if (ReferenceEquals(owners[i].Source, source) && IsOwned(in voices[i], voices[i].Generation))
                {
                    voices[i].IsHeld = isHeld;
                }
            }
        }
    }

    /// <summary>Brings the voices of one source up to date with its settings now.</summary>
    internal void RefreshSource(AudioSource source)
    {
        GetListenerPose(out bool hasListener, out Vector3 listenerPosition, out Quaternion listenerInverse);
        source.UpdateMixGains(hasListener, listenerPosition, listenerInverse);
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                if (ReferenceEquals(owners[i].Source, source) && IsOwned(in voices[i], voices[i].Generation))
                {
                    ApplySource(ref voices[i], in owners[i]);
                }
            }
        }
    }

    private static void GetListenerPose(out bool hasListener, out Vector3 position, out Quaternion inverseRotation)
    {
        AudioListener? listener = AudioListener.Current;
        if (listener is null)
        {
            hasListener = false;
            position = Vector3.Zero;
            inverseRotation = Quaternion.Identity;
            return;
        }

        hasListener = true;
        position = listener.Transform.Position;
        inverseRotation = Quaternion.Inverse(listener.Transform.Rotation);
    }

    private static void ApplySource(ref Voice voice, in VoiceOwner owner)
    {
        AudioSource source = owner.Source!;
        voice.GainLeft = source.MixLeft * owner.VolumeScale;
        voice.GainRight = source.MixRight * owner.VolumeScale;
        voice.Pitch = source.Pitch;
        voice.IsLooping = !owner.IsOneShot && source.IsLooping;
        voice.IsPausable = !source.IgnoreListenerPause;
        voice.Group = source.OutputAudioMixerGroup ?? AudioMixer.Default.Sfx;
    }

    private static void RenderVoice(ref Voice voice, Span<float> output, int frames, long blockStart, bool isListenerPaused, bool isApplicationPaused, float listenerGain)
    {
        short[]? data = voice.Data;
        if (data == null)
        {
            return;
        }

        bool isSilenced = voice.IsReleasing || voice.IsHeld || isApplicationPaused || (isListenerPaused && voice.IsPausable);
        if (voice.Status == VoiceStatus.Scheduled && (isSilenced || voice.StartFrame - blockStart >= frames))
        {
            // Not heard yet: nothing to fade.
            if (voice.IsReleasing)
            {
                voice.Status = VoiceStatus.Ended;
            }

            return;
        }

        if (isSilenced && voice.Fade <= 0)
        {
            if (voice.IsReleasing)
            {
                voice.Status = VoiceStatus.Ended;
            }

            return;
        }

        int offset = 0;
        if (voice.Status == VoiceStatus.Scheduled)
        {
            long wait = voice.StartFrame - blockStart;
            offset = wait > 0 ? (int)wait : 0;
            voice.Status = VoiceStatus.Playing;
        }

        float groupGain = voice.Group?.EffectiveGain ?? 1f;
        float targetLeft = voice.GainLeft * groupGain * listenerGain;
        float targetRight = voice.GainRight * groupGain * listenerGain;
        if (!voice.HasApplied)
        {
            voice.AppliedLeft = targetLeft;
            voice.AppliedRight = targetRight;
            voice.HasApplied = true;
        }

        int count = frames - offset;
        double step = voice.RateRatio * voice.Pitch;
        int clipFrames = voice.Frames;
        bool isLooping = voice.IsLooping;
        double position = voice.Position;
        bool hasEnded = clipFrames == 0;
        bool isSeekPending = voice.SeekRequest != voice.SeekDone;

        if (output.IsEmpty)
        {
            // Nothing is heard, so nothing needs a fade: stops, holds and seeks take effect at once.
            if (isSeekPending)
            {
                position = voice.SeekPosition;
                voice.SeekDone = voice.SeekRequest;
            }

            if (isSilenced)
            {
                voice.Fade = 0;
                if (voice.IsReleasing)
                {
                    voice.Status = VoiceStatus.Ended;
                }

                return;
            }

            voice.Fade = DeclickFrames;
            double end = position + (count * step);
            if (!hasEnded && end >= clipFrames)
            {
                if (isLooping)
                {
                    end %= clipFrames;
                }
                else
                {
                    hasEnded = true;
                }
            }

            position = end;
        }
        else if (!hasEnded)
        {
            float left = voice.AppliedLeft;
            float right = voice.AppliedRight;

            // Gains glide to their new values across the block, so moving sources and volume changes do not click.
            float leftStep = (targetLeft - left) / count;
            float rightStep = (targetRight - right) / count;
            int fade = voice.Fade;
            int fadeTarget = isSilenced || isSeekPending ? 0 : DeclickFrames;
            const float fadeScale = 1f / DeclickFrames;
            int o = offset * 2;
            bool isMono = voice.Channels == 1;
            for (int f = 0; f < count; f++)
            {
                if (fade != fadeTarget)
                {
                    fade += fadeTarget > fade ? 1 : -1;
                }
                else if (fade <= 0)
                {
                    if (isSeekPending)
                    {
                        // Faded out where it was: jump, and fade in from there.
                        position = voice.SeekPosition;
                        voice.SeekDone = voice.SeekRequest;
                        isSeekPending = false;
                        fadeTarget = isSilenced ? 0 : DeclickFrames;
                    }

                    if (fadeTarget <= 0)
                    {
                        // Released voices end here; held ones wait where they are.
                        hasEnded = voice.IsReleasing;
                        break;
                    }
                }

                if (position >= clipFrames)
                {
                    if (!isLooping)
                    {
                        hasEnded = true;
                        break;
                    }

                    position %= clipFrames;
                }

                int index = (int)position;
                float t = (float)(position - index);
                int next = index + 1;
                if (next >= clipFrames)
                {
                    next = isLooping ? 0 : -1;
                }

                float level = fade >= DeclickFrames ? 1f : fade * fadeScale;
                float gainLeft = left * level;
                float gainRight = right * level;
                if (isMono)
                {
                    float a = data[index] * AudioClip.SampleScale;
                    float b = next >= 0 ? data[next] * AudioClip.SampleScale : 0f;
                    float sample = a + ((b - a) * t);
                    output[o] += sample * gainLeft;
                    output[o + 1] += sample * gainRight;
                }
                else
                {
                    int i = index * 2;
                    float aLeft = data[i] * AudioClip.SampleScale;
                    float aRight = data[i + 1] * AudioClip.SampleScale;
                    float bLeft = 0f;
                    float bRight = 0f;
                    if (next >= 0)
                    {
                        bLeft = data[next * 2] * AudioClip.SampleScale;
                        bRight = data[(next * 2) + 1] * AudioClip.SampleScale;
                    }

                    output[o] += (aLeft + ((bLeft - aLeft) * t)) * gainLeft;
                    output[o + 1] += (aRight + ((bRight - aRight) * t)) * gainRight;
                }

                o += 2;
                position += step;
                left += leftStep;
                right += rightStep;
            }

            voice.Fade = fade;
            if (!isLooping && position >= clipFrames)
            {
                hasEnded = true;
            }
        }

        voice.AppliedLeft = targetLeft;
        voice.AppliedRight = targetRight;
        voice.Position = hasEnded ? clipFrames : position;
        if (hasEnded)
        {
            voice.Status = VoiceStatus.Ended;
        }
    }

    private void Render(Span<float> output, int frames)
    {
        bool listenerPaused = isListenerPaused;
        bool applicationPaused = isApplicationPaused;
        float listenerGain = listenerVolume;
        int count = 0;
        long blockStart;
        lock (gate)
        {
            blockStart = mixedFrames;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].Status != VoiceStatus.Free)
                {
                    mixVoices[count] = voices[i];
                    mixIndices[count] = i;
                    count++;
                }
            }

            isMixOut = !output.IsEmpty;
        }

        for (int k = 0; k < count; k++)
        {
            RenderVoice(ref mixVoices[k], output, frames, blockStart, listenerPaused, applicationPaused, listenerGain);
        }

        lock (gate)
        {
            for (int k = 0; k < count; k++)
            {
                ref Voice mixed = ref mixVoices[k];
                int i = mixIndices[k];
                ref Voice voice = ref voices[i];

                // The main thread may have stopped, moved or reused the voice meanwhile; then its word stands.
                if (voice.Generation == mixed.Generation && voice.Revision == mixed.Revision && voice.Status != VoiceStatus.Free)
                {
                    voice.Position = mixed.Position;
                    voice.AppliedLeft = mixed.AppliedLeft;
                    voice.AppliedRight = mixed.AppliedRight;
                    voice.HasApplied = mixed.HasApplied;
                    voice.Fade = mixed.Fade;
                    voice.SeekDone = mixed.SeekDone;
                    if (mixed.Status == VoiceStatus.Ended)
                    {
                        voice.Status = VoiceStatus.Free;
                        voice.Data = null;
                        voice.Group = null;
                    }
                    else
                    {
                        voice.Status = mixed.Status;
                    }
                }

                mixed.Data = null;
                mixed.Group = null;
            }

            isMixOut = false;
            Interlocked.Add(ref mixedFrames, frames);
        }
    }

    private void RefreshAll()
    {
        GetListenerPose(out bool hasListener, out Vector3 listenerPosition, out Quaternion listenerInverse);
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].UpdateMixGains(hasListener, listenerPosition, listenerInverse);
        }

        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                if (owners[i].Source is null)
                {
                    continue;
                }

                if (voices[i].Status == VoiceStatus.Free)
                {
                    // Ended in the mixer; let go of the source.
                    owners[i] = default;
                }
                else
                {
                    ApplySource(ref voices[i], in owners[i]);
                }
            }
        }
    }

    private int FindVoiceToUse()
    {
        int oldest = -1;
        int fading = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Status == VoiceStatus.Free)
            {
                return i;
            }

            if (voices[i].IsReleasing)
            {
                fading = i;
            }
            else if (owners[i].IsOneShot && (oldest < 0 || owners[i].Serial < owners[oldest].Serial))
            {
                oldest = i;
            }
        }

        // A voice already fading out gives way before one that is still meant to be heard.
        int taken = fading >= 0 ? fading : oldest;
        if (taken >= 0)
        {
            Free(taken);
        }

        return taken;
    }

    // Owned by a source: not free and not fading out after a stop.
    private static bool IsOwned(in Voice voice, int generation)
        => voice.Generation == generation && voice.Status != VoiceStatus.Free && !voice.IsReleasing;

    // Heard in the last mix: a cut now would click.
    private static bool IsSounding(in Voice voice) => voice.Status == VoiceStatus.Playing && voice.Fade > 0;

    /// <summary>Stops a voice: one that sounds fades out over <see cref="DeclickFrames"/> before its slot is free again.</summary>
    private void Release(int index)
    {
        ref Voice voice = ref voices[index];
        bool isMaybeStarting = voice.Status == VoiceStatus.Scheduled && isMixOut;
        if (!IsSounding(in voice) && !isMaybeStarting)
        {
            Free(index);
            return;
        }

        // The owner lets go now; the mixer keeps the voice's last gains while it fades.
        voice.IsReleasing = true;
        owners[index] = default;
    }

    private void Free(int index)
    {
        ref Voice voice = ref voices[index];
        voice.Status = VoiceStatus.Free;
        voice.Revision++;
        voice.Data = null;
        voice.Group = null;
        owners[index] = default;
    }

    private void ResetAll()
    {
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                Free(i);
                voices[i].Generation++;
            }

            Interlocked.Exchange(ref mixedFrames, 0);
        }

        sources.Clear();
        isListenerPaused = false;
        isApplicationPaused = false;
        isOutputAttached = false;
        listenerVolume = 1f;
        silentCarry = 0;
        isRegistered = false;
        hasWarnedFull = false;
        lock (gate)
        {
            isMixOut = false;
        }
    }
}
