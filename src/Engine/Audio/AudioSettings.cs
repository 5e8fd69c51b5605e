using Howlwood.Engine.Core;

namespace Howlwood.Engine.Audio;

/// <summary>Facts about the audio output.</summary>
public static class AudioSettings
{
    /// <summary>
    /// The audio clock: seconds of sound mixed so far. It runs with the output (or, without one,
    /// with real frame time) and keeps running while audio is paused; schedule sounds on it.
    /// </summary>
    public static double DspTime
    {
        get
        {
            AudioEngine engine = AudioEngine.Instance;

            // Without an output the frame loop drives the clock, so make sure it is stepped.
            if (!engine.IsOutputAttached && MainThread.IsMainThread)
            {
                engine.EnsureRegistered();
            }

            return engine.DspTime;
        }
    }

    /// <summary>Frames per second of the output.</summary>
    public static int OutputSampleRate => AudioEngine.Instance.SampleRate;
}
