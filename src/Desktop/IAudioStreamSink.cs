namespace Howlwood.Desktop;

/// <summary>
/// Where mixed sound goes: a queue of fixed-size buffers that the device drains on its own, so
/// what is queued keeps playing while the feeding thread is held up.
/// </summary>
internal interface IAudioStreamSink
{
    /// <summary>Frames of one buffer; every write fills exactly one.</summary>
    int BufferFrames { get; }

    /// <summary>Buffers it queues at most.</summary>
    int BufferCount { get; }

    /// <summary>True while a buffer is free for more sound.</summary>
    bool CanTakeMore { get; }

    /// <summary>Queues one buffer of interleaved stereo (left, right, ...).</summary>
    void Write(float[] interleavedStereo);
}
