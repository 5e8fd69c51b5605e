namespace Howlwood.Engine.Audio;

/// <summary>
/// A bus of the mixer. Its volume is an exposed decibel parameter; what reaches the output is the
/// product of its gain and every parent's.
/// </summary>
public sealed class AudioMixerGroup
{
    private volatile float effectiveGain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, string volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Name of the decibel parameter that sets this group's volume.</summary>
    public string VolumeParameter { get; }

    /// <summary>This group's own volume in decibels.</summary>
    public float Decibels { get; private set; }

    /// <summary>This group's own linear gain; 0 at the silence floor.</summary>
    public float Gain => AudioMixer.GainOf(Decibels);

    /// <summary>Gain of this group times every parent's: what a source routed here is multiplied by.</summary>
    public float EffectiveGain => effectiveGain;

    internal void SetDecibels(float decibels) => Decibels = decibels;

    internal void Refresh() => effectiveGain = Gain * (Parent?.EffectiveGain ?? 1f);

    public override string ToString() => Name;
}
