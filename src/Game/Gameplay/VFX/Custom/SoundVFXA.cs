/*
 * Plays one randomly chosen sound per effect play, on the component's own source or as a one-shot
 * on a tagged shared source. Initialize has to run first: it lists the instance, makes sure the
 * shared frame hook exists and looks up both sources. Play then draws a sound with Choose and
 * starts it. A tagged play is ended by StepTimers, which counts the clip's length down for the
 * listed instances and calls Stop, while a looping positional play is muted and resumed from
 * Update.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Plays one sound picked from a weighted list: on its own audio source (positional sounds; a
/// looping positional one falls silent beyond its maximum distance and resumes where it was), or
/// as a one-shot on a shared source found by tag (interface sounds), timed by the clip's length in
/// real time that holds while the listener is paused.
/// </summary>
public class SoundVFXA : Behaviour, IVFXAction
{
    public const string TimerUpdateId = "SoundVFXA_UpdateTimer";

    /// <summary>
    /// Shared by the instances: Initialize adds, OnDestroy removes, and StepTimers walks the list
    /// once per hook call.
    /// </summary>
    private static readonly List<SoundVFXA> instances = new();
    private static AudioListener? lastListener;
    private static FrameHook? timerHook;

    public float volume = 1f;
    public float bypassChance;
    public bool pitchRandomize;
    public FloatRange pitchMultRange = new(0.75f, 1.25f);
    public bool audioSourceByTag;
    public string audioSourceTag = SharedAudioSources.InterfaceTag;
    public List<Sound> sounds = new();

    private readonly List<Sound> candidates = new();
    /// <summary>
    /// Times tagged plays only. A shared source may be sounding other one-shots, so its own state
    /// can't tell when this clip ends. It starts expired, so nothing counts as playing before the
    /// first Play.
    /// </summary>
    private readonly Timer playTimer = new(1f, Timer.StartState.Expired);
    private AudioSource? ownSource;
    private AudioSource? taggedSource;
    private Sound? playingSound;
    private bool internalPause;
    private float internalPauseTime;
    private VFXEffect? parentEffect;
    private bool isInitialized;

    static SoundVFXA()
    {
        StaticStateReset.Register(() =>
        {
            instances.Clear();
            lastListener = null;
            timerHook = null;
        });
    }

    public event EventHandler? Stopped;

    /// <summary>Held mid-clip by a pause, or muted by distance.</summary>
    public bool IsPaused
    {
        get
        {
            AudioSource? source = audioSourceByTag ? taggedSource : ownSource;
            // A source that is silent strictly inside its clip is held, not finished: a 3 s clip
            // stopped at 1.2 s counts as paused, one at 0 s or 3 s does not.
            if (source != null && source.Clip != null && !source.IsPlaying)
            {
                float time = source.Time;
                if (time > 0f && time < source.Clip.Length)
                {
                    return true;
                }
            }

            // MuteByDistance stops the source outright, so the time test above can't be relied on
            // for a muted loop; the flag covers it.
            return internalPause;
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (audioSourceByTag)
            {
                return taggedSource != null && !playTimer.Expired;
            }

            // A held sound still counts as playing, so an effect waiting for its parts doesn't
            // treat a muted loop as finished.
            return ownSource != null && (ownSource.IsPlaying || IsPaused);
        }
    }

    /// <summary>The sound of the current play, if any.</summary>
    public Sound? PlayingSound => playingSound;

    public void Initialize(VFXEffect parentEffect)
    {
        this.parentEffect = parentEffect;
        // Initialize may run again; listing the instance twice would tick its timer twice per
        // frame and end the sound at half its length.
        if (!isInitialized)
        {
            isInitialized = true;
            instances.Add(this);
        }

        // One hook serves the instances together. It is made again when a static reset has cleared
        // it or it is no longer active.
        if (timerHook is not { IsActive: true })
        {
            timerHook = Tweens.Hook(TimerUpdateId, StepTimers);
        }

        ownSource = GetComponent<AudioSource>();
        // The shared source is looked up only here, so one registered under the tag later is not
        // seen until Initialize runs again.
        taggedSource = audioSourceByTag ? SharedAudioSources.Find(audioSourceTag) : null;
    }

    public void Play(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        // The chance is in percent: 0 never skips, and 25 skips about one play in four. A skipped
        // play leaves the previous state as it was.
        if (GameRandom.Range(0f, 100f) < bypassChance)
        {
            return;
        }

        Sound? sound = Choose();
        if (sound?.clip == null)
        {
            return;
        }

        if (audioSourceByTag)
        {
            if (taggedSource == null)
            {
                return;
            }

            // One-shots get no pitch here, so the plain clip length is the playing time. Playing
            // again before the end starts the count over.
            playTimer.Restart(sound.clip.Length);
            taggedSource.PlayOneShot(sound.clip, volume * sound.volume);
        }
        else
        {
            if (ownSource == null)
            {
                return;
            }

            ownSource.Clip = sound.clip;
            float pitch = sound.pitch * (pitchRandomize ? GameRandom.Range(pitchMultRange.min, pitchMultRange.max) : 1f);
            ownSource.Pitch = pitch;
            ownSource.Volume = volume * sound.volume;
            // A pitch of 0.01 or less, negative values included, would barely advance or not run
            // forward, so the source isn't started.
            if (pitch > 0.01f)
            {
                ownSource.Play();
            }
        }

        playingSound = sound;
    }

    public void Stop(VFXEffect effect, bool force)
    {
        playingSound = null;
        ownSource?.Stop();
        // IsPaused returns this flag, so leaving it set would keep IsPlaying true after the stop.
        internalPause = false;
        playTimer.SetToZero();
        Stopped?.Invoke(this, EventArgs.Empty);
    }

    public bool IsHierarchyOwner() => true;

    /// <summary>A tagged sound applies no pitch: true unless it randomises or changes pitch.</summary>
    public bool ValidatePitch()
    {
        if (!audioSourceByTag)
        {
            return true;
        }

        if (pitchRandomize)
        {
            return false;
        }

        for (int i = 0; i < sounds.Count; i++)
        {
            if (!sounds[i].pitch.NearlyEqual(1f))
            {
                return false;
            }
        }

        return true;
    }

    protected override void Update() => MuteByDistance();

    protected override void OnDestroy() => instances.Remove(this);

    private static void StepTimers(float unscaledDeltaTime)
    {
        // A long hitch counts as one maximum step, and a negative delta as none, so a stall can't
        // use up the rest of a clip at once.
        float step = Math.Clamp(unscaledDeltaTime, 0f, Time.MaximumDeltaTime);
        for (int i = 0; i < instances.Count; i++)
        {
            SoundVFXA action = instances[i];
            AudioSource? source = action.taggedSource;
            if (!action.audioSourceByTag || source == null || action.playTimer.Expired)
            {
                continue;
            }

            // The clip stands still while the listener is paused, so its timer must too, unless
            // the source ignores that pause.
            if (AudioListener.IsPaused && !source.IgnoreListenerPause)
            {
                continue;
            }

            action.playTimer.Tick(step);
            // Stop runs once per play: an expired timer is skipped at the top of the loop on the
            // next call.
            if (action.playTimer.Expired && action.parentEffect != null)
            {
                action.Stop(action.parentEffect, false);
            }
        }
    }

    private static AudioListener? Listener()
    {
        // The cached listener is kept only while active and enabled; otherwise the current one is
        // looked up, then the one on the main camera.
        if (lastListener != null && lastListener.IsActiveAndEnabled)
        {
            return lastListener;
        }

        lastListener = AudioListener.Current ?? Camera.Main?.GetComponent<AudioListener>();
        return lastListener;
    }

    private void MuteByDistance()
    {
        AudioSource? source = ownSource;
        // Only a looping sound with some spatial blend is muted; a one-time clip simply runs out.
        if (playingSound == null || source == null || audioSourceByTag || !source.IsLooping || source.SpatialBlend == 0f)
        {
            return;
        }

        AudioListener? listener = Listener();
        if (listener == null)
        {
            return;
        }

        // Squared distances save a square root: with a maximum of 20, a listener 25 away gives 625
        // against 400 and mutes. Exactly at the maximum also mutes.
        float distanceSquared = Vector3.DistanceSquared(listener.Transform.Position, source.Transform.Position);
        float max = source.MaxDistance;
        if (distanceSquared < max * max)
        {
            if (internalPause)
            {
                internalPause = false;
                source.Time = internalPauseTime;
                source.Play();
            }
        }
        else if (source.IsPlaying && !internalPause)
        {
            internalPause = true;
            // The time is read before the stop, so the loop can later resume from this point even
            // if stopping rewinds the source.
            internalPauseTime = source.Time;
            source.Stop();
        }
    }

    private Sound? Choose()
    {
        candidates.Clear();
        for (int i = 0; i < sounds.Count; i++)
        {
            Sound sound = sounds[i];
            if (sound.clip != null && !sound.mute)
            {
                // The first unmuted solo sound with a clip wins outright, whatever the weights.
                if (sound.solo)
                {
                    candidates.Clear();
                    return sound;
                }

                candidates.Add(sound);
            }
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        float total = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            // A negative priority counts as zero, so it can't shrink the total.
            total += MathF.Max(0f, candidates[i].priority);
        }

        // Stands when the weights add up to zero, since the loop below is then skipped.
        Sound chosen = candidates[0];
        float r = GameRandom.Range(0f, total);
        float sum = 0f;
        // Walks the running sum until it reaches the draw: priorities 1 and 3 total 4, so 0.5
        // picks the first and 2.5 the second.
        for (int i = 0; i < candidates.Count && total > 0f; i++)
        {
            float weight = MathF.Max(0f, candidates[i].priority);
            if (r <= sum + weight)
            {
                chosen = candidates[i];
                break;
            }

            sum += weight;
        }

        candidates.Clear();
        return chosen;
    }

    /// <summary>One candidate sound.</summary>
    public sealed class Sound
    {
        public AudioClip? clip;
        public float volume = 1f;
        public float pitch = 1f;
        /// <summary>
        /// A relative weight in the draw, not a rank.
        /// </summary>
        public float priority = 1f;
        public bool mute;
        public bool solo;
    }
}
