namespace Howlwood.Engine.Audio;

internal enum VoiceStatus
{
    Free,

    /// <summary>Waiting for its start frame on the audio clock.</summary>
    Scheduled,

    Playing,

    /// <summary>Reached the end of its clip inside a mix; freed when the result is written back.</summary>
    Ended,
}
