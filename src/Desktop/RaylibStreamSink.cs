using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// A raylib audio stream fed by pushing: its two buffers live on the native side and the device
/// thread reads them without entering managed code, so a collection or a slow frame that holds the
/// feeder does not stop what is already queued.
/// </summary>
internal sealed unsafe class RaylibStreamSink : IAudioStreamSink
{
    private readonly AudioStream stream;

    public RaylibStreamSink(AudioStream stream, int bufferFrames)
    {
        this.stream = stream;
        BufferFrames = bufferFrames;
    }

    public int BufferFrames { get; }

    public int BufferCount => 2;

    public bool CanTakeMore => Raylib.IsAudioStreamProcessed(stream);

    public void Write(float[] interleavedStereo)
    {
        fixed (float* samples = interleavedStereo)
        {
            Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }
}
