/*
 * Checks two properties of AudioEngine.Mix that matter when an audio thread calls it: it allocates
 * nothing once warm, and it can run while another thread drives the sources. The first test
 * measures allocations on its own thread. The second runs a mixing loop on a separate thread while
 * the test thread issues source calls and steps the runtime, then joins the loop and inspects its
 * results.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using static Howlwood.Engine.Tests.Audio.AudioTestKit;

namespace Howlwood.Engine.Tests.Audio;

public class AudioThreadingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AudioThreadingTests()
    {
        AudioEngine.Instance.AttachOutput();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void MixingAllocatesNothingOnceWarm()
    {
        Listener();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 12; i++)
        {
            // The twelve sources vary in channel count, blend (0, 0.5 or 1) and pitch (0.5 to
            // 1.6), so the measurement covers more than one mixing path.
            AudioSource source = Source(Constant(0.05f, Rate, 1 + (i % 2)), new Vector3(i - 6f, 0f, 3f));
            source.SpatialBlend = i % 3 / 2f;
            source.Pitch = 0.5f + (i * 0.1f);
            source.IsLooping = true;
            source.Play();
            source.PlayOneShot(Constant(0.05f, Rate / 2), 0.5f);
            sources.Add(source);
        }

        sources[0].PlayScheduled(AudioSettings.DspTime + 2.0);
        var buffer = new float[512 * 2];

        // Warm up past the runtime's recompiling of hot methods.
        for (int i = 0; i < 100; i++)
        {
            // Calls the engine directly with a reused buffer, because the kit's Mix creates a new
            // array per call and would spoil the count.
            AudioEngine.Instance.Mix(buffer, 512);
        }

        // The counter covers the current thread alone, so the mixing has to happen here, and work
        // on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            AudioEngine.Instance.Mix(buffer, 512);
        }

        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.True(sources[0].IsPlaying);
    }

    [Fact]
    public void AMixingThreadAndTheMainThreadCanWorkAtOnce()
    {
        Listener();
        AudioClip clip = Constant(0.2f, 2000);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 8; i++)
        {
            AudioSource source = Source(clip, new Vector3(i, 0f, 2f));
            source.SpatialBlend = 1f;
            sources.Add(source);
        }

        // The mixing thread writes failure and peak; this thread reads them only after Join, so
        // they need no lock.
        Exception? failure = null;
        float peak = 0f;
        using var done = new ManualResetEventSlim();
        var mixer = new Thread(() =>
        {
            var buffer = new float[256 * 2];
            try
            {
                while (!done.IsSet)
                {
                    AudioEngine.Instance.Mix(buffer, 256);
                    for (int i = 0; i < buffer.Length; i++)
                    {
                        // A NaN sample would stick, since MathF.Max passes NaN on, and the final
                        // peak check would then fail.
                        peak = MathF.Max(peak, MathF.Abs(buffer[i]));
                    }
                }
            }
            catch (Exception exception)
            {
                // An exception that escaped the thread would end the whole test process, so it is
                // kept and asserted on later.
                failure = exception;
            }
        });
        mixer.Start();

        for (int i = 0; i < 3000; i++)
        {
            // Eight sources and five actions share no common factor, so each source meets each
            // action once in 40 rounds.
            AudioSource source = sources[i % sources.Count];
            switch (i % 5)
            {
                case 0:
                    source.Play();
                    break;
                case 1:
                    source.PlayOneShot(clip, 0.5f);
                    break;
                case 2:
                    // The remainder stays between 0 and 1998, inside the 2000-frame clip.
                    source.TimeSamples = i % 1999;
                    break;
                case 3:
                    source.Pause();
                    source.UnPause();
                    break;
                default:
                    source.Stop();
                    break;
            }

            if (i % 100 == 0)
            {
                Runtime.Step(0.016f);
            }
        }

        // Must come before Join, because the mixing loop ends only once this is set.
        done.Set();
        mixer.Join();

        Assert.Null(failure);
        // Overlapping main clips and one-shots must still leave the output within full scale.
        Assert.True(peak <= 1f);
    }
}
