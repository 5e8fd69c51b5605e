using Howlwood.Engine.Audio;

namespace Howlwood.Game;

/// <summary>A clip with its volume in percent and its mark for the no-repeat choice.</summary>
public sealed class AudioClipVolume
{
    public AudioClip? clip;
    public int volume = 100;
    public bool isUsed;

    public float Volume => volume / 100f;
}
