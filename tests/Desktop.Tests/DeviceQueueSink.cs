using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

/// <summary>A sound device's queue for the tests: takes buffers while it has room; the test drains it as a device would.</summary>
internal sealed class DeviceQueueSink : IAudioStreamSink
{
    private readonly Lock gate = new();
    private readonly Queue<float[]> queued = new();
    private readonly ManualResetEventSlim writes = new(true);

    public DeviceQueueSink(int bufferFrames = 1024, int bufferCount = 2)
    {
        BufferFrames = bufferFrames;
        BufferCount = bufferCount;
    }

    public int BufferFrames { get; }

    public int BufferCount { get; }

    public bool CanTakeMore
    {
        get
        {
            lock (gate)
            {
                return queued.Count < BufferCount;
            }
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (gate)
            {
                return queued.Count;
            }
        }
    }

    /// <summary>While closed, a write waits: the feeding thread is held up as by a long collection.</summary>
    public bool IsWriteOpen
    {
        get => writes.IsSet;
        set
        {
            if (value)
            {
                writes.Set();
            }
            else
            {
                writes.Reset();
            }
        }
    }

    public void Write(float[] interleavedStereo)
    {
        writes.Wait();
        lock (gate)
        {
            queued.Enqueue((float[])interleavedStereo.Clone());
        }
    }

    /// <summary>Plays out whatever is queued, as a device does while nothing new comes.</summary>
    public void PlayOutAll()
    {
        lock (gate)
        {
            queued.Clear();
        }
    }

    /// <summary>Plays out the oldest buffer once the feeder has filled the queue; fails the test if it never does.</summary>
    public float[] PlayOut()
    {
        Assert.True(SpinWait.SpinUntil(() => QueuedCount == BufferCount, TimeSpan.FromSeconds(30)), "the feeder left the device's queue short");
        lock (gate)
        {
            return queued.Dequeue();
        }
    }
}
