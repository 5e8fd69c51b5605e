using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Base of the actors' sound components: every one-shot of a list picks a clip not played since
/// the list was last reset, so no clip repeats before each clip of the list has had its turn.
/// </summary>
public abstract class ActorSound : Behaviour
{
    private readonly List<SoundEffect> filteredSounds = new();

    /// <summary>Plays a fresh clip of the list once on the source; nothing for an empty list or no source.</summary>
    public void PlayRandomOneShot<T>(IList<T>? sounds, AudioSource? audioSource, float volume)
        where T : SoundEffect
    {
        if (sounds == null || sounds.Count == 0 || audioSource == null)
        {
            return;
        }

        SoundEffect? chosen = GetRandomSound(sounds);
        if (chosen != null)
        {
            audioSource.PlayOneShot(chosen.audioClip, volume);
        }
    }

    /// <summary>The no-repeat choice without playing; null for an empty list.</summary>
    public SoundEffect? GetRandomSound<T>(IList<T>? sounds)
        where T : SoundEffect
    {
        if (sounds == null || sounds.Count == 0)
        {
            return null;
        }

        filteredSounds.Clear();
        for (int i = 0; i < sounds.Count; i++)
        {
            if (!sounds[i].isUsed)
            {
                filteredSounds.Add(sounds[i]);
            }
        }

        if (filteredSounds.Count == 0)
        {
            return null;
        }

        SoundEffect chosen = filteredSounds[GameRandom.Range(0, filteredSounds.Count)];
        chosen.isUsed = true;
        if (filteredSounds.Count <= 1)
        {
            // The last unplayed clip went: a new cycle starts.
            for (int i = 0; i < sounds.Count; i++)
            {
                sounds[i].isUsed = false;
            }
        }

        filteredSounds.Clear();
        return chosen;
    }

    public void PlayOneShot(AudioClip? clip, AudioSource? audioSource, float volume)
    {
        if (audioSource != null)
        {
            audioSource.PlayOneShot(clip, volume);
        }
    }

    public void SetVolume(AudioSource? audioSource, float volume)
    {
        if (audioSource != null)
        {
            audioSource.Volume = volume;
        }
    }

    /// <summary>One clip of a list and whether it has played in the present cycle.</summary>
    public class SoundEffect
    {
        public AudioClip? audioClip;
        public bool isUsed;
    }

    /// <summary>A clip with a volume of its own in percent.</summary>
    public class SoundEffectVolume : SoundEffect
    {
        public int volume = 100;

        public float Volume => volume / 100f;
    }

    /// <summary>The clips of one occasion with the list's volume in percent.</summary>
    public class SoundEffectsList
    {
        public int volume = 100;
        public List<SoundEffect> sounds = new();

        public float Volume => volume / 100f;
    }
}
