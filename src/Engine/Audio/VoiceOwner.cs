namespace Howlwood.Engine.Audio;

/// <summary>Main-thread bookkeeping of a voice: who plays it and how.</summary>
internal struct VoiceOwner
{
    public AudioSource? Source;
    public float VolumeScale;
    public bool IsOneShot;

    /// <summary>Start order, for taking the oldest one-shot when the pool is full.</summary>
    public long Serial;
}
