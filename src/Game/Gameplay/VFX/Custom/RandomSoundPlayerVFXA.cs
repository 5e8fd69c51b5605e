using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Plays a clip picked uniformly from its list on the audio source below it; the effect also drives that source.</summary>
public class RandomSoundPlayerVFXA : Behaviour, IVFXAction
{
    public List<AudioClip?> sounds = new();

    /// <summary>
    /// Off for a voice another action plays at its own moments (the ice shield's blow): the effect
    /// then neither plays it with the rest nor touches its source.
    /// </summary>
    public bool isPlayedByEffect = true;

    private readonly List<AudioClip> present = new();
    private AudioSource? source;
    private bool isCreated;

    public event EventHandler? Stopped;

    public bool IsPaused
    {
        get
        {
            if (source?.Clip == null)
            {
                return false;
            }

            float time = source.Time;
            return time > 0f && time < source.Clip.Length;
        }
    }

    public bool IsPlaying => source != null && (source.IsPlaying || IsPaused);

    public void Initialize(VFXEffect parentEffect)
    {
    }

    public void Play(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        if (isPlayedByEffect)
        {
            PlayClip();
        }
    }

    /// <summary>One clip of the list, now.</summary>
    public void PlayClip()
    {
        source ??= GetComponentInChildren<AudioSource>(true);
        present.Clear();
        for (int i = 0; i < sounds.Count; i++)
        {
            if (sounds[i] is { } clip)
            {
                present.Add(clip);
            }
        }

        if (present.Count == 0 || source == null)
        {
            return;
        }

        source.Clip = present[GameRandom.Range(0, present.Count)];
        source.Play();
        present.Clear();
    }

    public void Stop(VFXEffect effect, bool force)
    {
        if (!isCreated)
        {
            source ??= effect.GetComponentInChildren<AudioSource>(true);
        }

        source?.Stop();
        Stopped?.Invoke(this, EventArgs.Empty);
    }

    public bool IsHierarchyOwner() => !isPlayedByEffect;

    protected override void Awake()
    {
        isCreated = true;
        source = GetComponentInChildren<AudioSource>(true);
    }
}
