using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Audio;

/// <summary>
/// Plays clips into the mixer: one main clip (play, schedule, pause, seek, loop) and any number
/// of overlapping one-shots. With a spatial blend above 0 it is heard from its position, quieter
/// with distance and panned towards its side of the listener. Switching the source off stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // How far a sound fully to one side fades in the other ear.
    private const float PanDepth = 0.75f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool isLooping;
    private bool isMuted;
    private bool ignoresListenerPause;
    private AudioMixerGroup? outputGroup;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private AudioRolloffMode rolloffMode;
    private int voice = -1;
    private int voiceGeneration;
    private double pendingPosition;
    private bool isPaused;

    // Volume, mute, distance and pan for each ear, worked out on the main thread.
    internal float MixLeft = 1f;
    internal float MixRight = 1f;

    /// <summary>The main clip. Changing it stops what the main clip plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Engine.StopVoice(voice, voiceGeneration);
            voice = -1;
            isPaused = false;
            pendingPosition = 0;
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback speed and pitch together, 0..3; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            Refresh();
        }
    }

    public bool IsLooping
    {
        get => isLooping;
        set
        {
            isLooping = value;
            Refresh();
        }
    }

    /// <summary>Silent, but keeps its place as if playing.</summary>
    public bool IsMuted
    {
        get => isMuted;
        set
        {
            isMuted = value;
            Refresh();
        }
    }

    /// <summary>Plays the clip when the source is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while the listener is paused (interface sounds).</summary>
    public bool IgnoreListenerPause
    {
        get => ignoresListenerPause;
        set
        {
            ignoresListenerPause = value;
            Refresh();
        }
    }

    /// <summary>The mixer group it plays through; null plays through the default mixer's Sfx group.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputGroup;
        set
        {
            outputGroup = value;
            Refresh();
        }
    }

    /// <summary>0 is flat (no distance, no pan), 1 is fully positional.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Within this distance a positional source is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = float.IsNaN(value) ? 1f : Math.Max(0.01f, value);
            maxDistance = Math.Max(maxDistance, minDistance + 0.01f);
            Refresh();
        }
    }

    /// <summary>At and beyond this distance a positional source is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = float.IsNaN(value) ? 500f : Math.Max(minDistance + 0.01f, value);
            Refresh();
        }
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set
        {
            rolloffMode = value;
            Refresh();
        }
    }

    /// <summary>True while the main clip plays or waits for its scheduled start (also while the listener is paused); false when paused by <see cref="Pause"/>.</summary>
    public bool IsPlaying => !isPaused && Engine.IsVoiceActive(voice, voiceGeneration);

    /// <summary>True while the main clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => isPaused && Engine.IsVoiceActive(voice, voiceGeneration);

    /// <summary>Playback position of the main clip in seconds; set it to seek, or before Play to start there.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(CurrentFrame() / clip.SampleRate);
        set
        {
            if (clip != null && float.IsFinite(value))
            {
                SetFrame(value * (double)clip.SampleRate);
            }
        }
    }

    /// <summary>Playback position of the main clip in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)CurrentFrame();
        set => SetFrame(value);
    }

    private static AudioEngine Engine => AudioEngine.Instance;

    /// <summary>Plays the main clip now: from the start, or from a position set beforehand; resumes a paused clip.</summary>
    public void Play()
    {
        if (isPaused && Engine.IsVoiceActive(voice, voiceGeneration))
        {
            UnPause();
            return;
        }

        StartMain(-1);
    }

    /// <summary>Plays the main clip after <paramref name="delay"/> seconds of the audio clock.</summary>
    public void PlayDelayed(float delay)
    {
        long frames = float.IsFinite(delay) && delay > 0f ? (long)Math.Round(delay * (double)Engine.SampleRate) : 0;
        StartMain(Engine.MixedFrames + frames);
    }

    /// <summary>Plays the main clip when the audio clock reaches <paramref name="dspTime"/> seconds, to the sample.</summary>
    public void PlayScheduled(double dspTime)
    {
        long frame = double.IsFinite(dspTime) ? (long)Math.Round(dspTime * Engine.SampleRate) : -1;
        StartMain(Math.Max(-1, frame));
    }

    /// <summary>Plays a clip once at the source's settings times <paramref name="volumeScale"/>, over whatever it plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"'{Name}' was asked to play a one-shot without a clip.");
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        Engine.StartVoice(this, oneShot, true, scale, -1, 0, out _);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        Engine.StopVoicesOf(this);
        voice = -1;
        isPaused = false;
        pendingPosition = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!Engine.IsVoiceActive(voice, voiceGeneration))
        {
            return;
        }

        isPaused = true;
        Engine.HoldVoicesOf(this, true);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        Engine.HoldVoicesOf(this, false);
    }

    internal void UpdateMixGains(bool hasListener, Vector3 listenerPosition, Quaternion listenerInverse)
    {
        float gain = isMuted ? 0f : volume;
        float left = 1f;
        float right = 1f;
        if (spatialBlend > 0f && hasListener)
        {
            Vector3 offset = Transform.Position - listenerPosition;
            float distance = offset.Length();
            float attenuation = Attenuation(distance);
            float pan = 0f;
            if (distance > 1e-4f)
            {
                // The listener's own frame: x is its right.
                Vector3 local = Vector3.Transform(offset, listenerInverse);
                pan = Math.Clamp(local.X / distance, -1f, 1f);
            }

            float left3d = attenuation * (1f - (PanDepth * Math.Max(pan, 0f)));
            float right3d = attenuation * (1f - (PanDepth * Math.Max(-pan, 0f)));
            left = 1f + ((left3d - 1f) * spatialBlend);
            right = 1f + ((right3d - 1f) * spatialBlend);
        }

        MixLeft = gain * left;
        MixRight = gain * right;
    }

    protected internal override void OnEnable()
    {
        Engine.Register(this);
        if (PlayOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Unregister(this);
    }

    private float Attenuation(float distance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance)
        {
            return 0f;
        }

        if (rolloffMode == AudioRolloffMode.Linear)
        {
            return 1f - ((distance - minDistance) / (maxDistance - minDistance));
        }

        // Inverse distance, faded out over the last tenth of the range so nothing pops or lingers at the edge.
        float edge = Math.Clamp((maxDistance - distance) / (0.1f * maxDistance), 0f, 1f);
        return minDistance / distance * edge;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"'{Name}' cannot play while its object is inactive or the source is switched off.");
        return false;
    }

    private void StartMain(long startFrame)
    {
        if (clip == null || !CanPlay())
        {
            return;
        }

        Engine.StopVoice(voice, voiceGeneration);
        isPaused = false;
        voice = Engine.StartVoice(this, clip, false, 1f, startFrame, pendingPosition, out voiceGeneration);
        pendingPosition = 0;
    }

    private double CurrentFrame()
    {
        double position = Engine.VoicePosition(voice, voiceGeneration);
        return position >= 0 ? position : pendingPosition;
    }

    private void SetFrame(double frame)
    {
        if (clip == null || double.IsNaN(frame))
        {
            return;
        }

        frame = Math.Clamp(frame, 0, Math.Max(0, clip.SampleCount - 1));
        if (Engine.IsVoiceActive(voice, voiceGeneration))
        {
            Engine.SeekVoice(voice, voiceGeneration, frame);
        }
        else
        {
            pendingPosition = frame;
        }
    }

    private void Refresh()
    {
        if (voice >= 0 || IsActiveAndEnabled)
        {
            Engine.RefreshSource(this);
        }
    }
}
