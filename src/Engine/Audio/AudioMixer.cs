using Howlwood.Engine.Core;

namespace Howlwood.Engine.Audio;

/// <summary>
/// The mixer: a Master group with Music and Sfx below it, each with an exposed decibel parameter
/// ("masterVolume", "musicVolume", "sfxVolume"). Main thread only; the mixing thread reads the
/// groups' effective gains.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The lowest volume a parameter takes; a group at or below it is silent.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The highest volume a parameter takes.</summary>
    public const float MaximumDecibels = 20f;

    public const string MasterVolumeParameter = "masterVolume";
    public const string MusicVolumeParameter = "musicVolume";
    public const string SfxVolumeParameter = "sfxVolume";

    private readonly AudioMixerGroup[] groups;

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", MasterVolumeParameter, null);
        Music = new AudioMixerGroup(this, "Music", MusicVolumeParameter, Master);
        Sfx = new AudioMixerGroup(this, "Sfx", SfxVolumeParameter, Master);
        groups = new[] { Master, Music, Sfx };
    }

    /// <summary>The game's one mixer; sources without a group play through its Sfx group. A runtime reset puts it back to 0 dB.</summary>
    public static AudioMixer Default { get; } = CreateDefault();

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sfx { get; }

    /// <summary>Master first, then its children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Linear volume 0..1 to decibels: 20·log10(clamp(v, 0.0001, 1)), so 0 is -80 dB and 1 is 0 dB.</summary>
    public static float LinearToDecibels(float linear)
    {
        if (float.IsNaN(linear))
        {
            linear = 0f;
        }

        return 20f * MathF.Log10(Math.Clamp(linear, 0.0001f, 1f));
    }

    /// <summary>Decibels to a linear volume: 10^(dB/20), so -80 dB reads back as 0.0001.</summary>
    public static float DecibelsToLinear(float decibels) => MathF.Pow(10f, decibels / 20f);

    /// <summary>The gain a group applies at a volume: 10^(dB/20), and silence at or below -80 dB.</summary>
    public static float GainOf(float decibels) => decibels <= SilenceDecibels ? 0f : DecibelsToLinear(decibels);

    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            if (string.Equals(groups[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return groups[i];
            }
        }

        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (kept within -80..20); false for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        AudioMixerGroup? group = GroupOfParameter(name);
        if (group == null)
        {
            return false;
        }

        if (float.IsNaN(decibels))
        {
            decibels = SilenceDecibels;
        }

        group.SetDecibels(Math.Clamp(decibels, SilenceDecibels, MaximumDecibels));
        RefreshGains();
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        AudioMixerGroup? group = GroupOfParameter(name);
        decibels = group?.Decibels ?? 0f;
        return group != null;
    }

    /// <summary>Puts a parameter back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    /// <summary>Every parameter back to 0 dB.</summary>
    public void ResetParameters()
    {
        for (int i = 0; i < groups.Length; i++)
        {
            groups[i].SetDecibels(0f);
        }

        RefreshGains();
    }

    private static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Mixer");
        Runtime.AddResetHandler(mixer.ResetParameters);
        return mixer;
    }

    private AudioMixerGroup? GroupOfParameter(string name)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            if (string.Equals(groups[i].VolumeParameter, name, StringComparison.Ordinal))
            {
                return groups[i];
            }
        }

        return null;
    }

    private void RefreshGains()
    {
        // Parents come before their children in the array.
        for (int i = 0; i < groups.Length; i++)
        {
            groups[i].Refresh();
        }
    }
}
