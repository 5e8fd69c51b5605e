using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop;

/// <summary>
/// Keeps the sound output queued ahead from a thread of its own: it mixes a buffer whenever the
/// sink has room, so neither the frame loop nor a pause of the managed runtime shorter than the
/// queue starves the device. What it mixes is heard one to two buffers later.
/// </summary>
internal sealed class AudioStreamFeeder : IDisposable
{
    // A few polls per buffer: a freed buffer is refilled long before the other one runs out.
    private const int PollMilliseconds = 5;

    private readonly IAudioStreamSink sink;
    private readonly AudioEngine engine;
    private readonly float[] buffer;
    private readonly ManualResetEventSlim stopping = new(false);
    private Thread? thread;
    private int faultCount;

    public AudioStreamFeeder(IAudioStreamSink sink, AudioEngine engine)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(engine);
        if (sink.BufferFrames <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sink), "The sink's buffers hold no frames.");
        }

        this.sink = sink;
        this.engine = engine;
        buffer = new float[sink.BufferFrames * 2];
    }

    /// <summary>Frames handed to the sink so far.</summary>
    public long FedFrames { get; private set; }

    /// <summary>Times the feeding thread found every buffer drained once playing: the device ran dry.</summary>
    public int DryCount { get; private set; }

    /// <summary>Takes the mixer's clock over, fills the sink, and keeps it filled from the feeding thread.</summary>
    public void Start()
    {
        if (thread != null)
        {
            return;
        }

        engine.AttachOutput();
        FillWhatTheSinkTakes();
        thread = new Thread(Run) { IsBackground = true, Name = "Sound feeder", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    public void Dispose()
    {
        if (thread != null)
        {
            stopping.Set();
            thread.Join();
            thread = null;
            engine.DetachOutput();
            if (DryCount > 0)
            {
                Log.Info($"The sound output ran dry {DryCount} times: the feeding thread was held up longer than its buffer.");
            }
        }

        stopping.Dispose();
    }

    /// <summary>Mixes one buffer for every one the sink has free.</summary>
    internal void FillWhatTheSinkTakes()
    {
        int filled = 0;
        while (!stopping.IsSet && sink.CanTakeMore)
        {
            try
            {
                engine.Mix(buffer.AsSpan());
            }
            catch (Exception exception)
            {
                // The device still gets its buffer, silent; the fault is told once, on the main thread.
                Array.Clear(buffer);
                if (Interlocked.Increment(ref faultCount) == 1)
                {
                    MainThread.Post(() => Log.Exception(exception));
                }
            }

            sink.Write(buffer);
            FedFrames += sink.BufferFrames;
            filled++;
        }

        // Every buffer free after the start: it played out before this poll.
        if (filled >= sink.BufferCount && thread != null)
        {
            DryCount++;
        }
    }

    private void Run()
    {
        RealtimeThread.TryRaiseCurrent();
        while (!stopping.IsSet)
        {
            FillWhatTheSinkTakes();
            stopping.Wait(PollMilliseconds);
        }
    }
}
