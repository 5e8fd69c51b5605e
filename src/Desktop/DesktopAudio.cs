using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The sound device. A raylib audio stream (44.1 kHz, float, stereo) holds two buffers on the
/// native side that the device drains by itself; <see cref="AudioStreamFeeder"/> refills them from
/// the engine's mixer on a thread of its own. A callback into managed code would stall with every
/// collection and be heard as a dropout; the queued buffers play on. Without a device (a headless
/// display, no sound server) or with --mute the engine keeps its silent clock and the game runs the same.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    /// <summary>
    /// Frames of each of the stream's two buffers (70 ms): a stall of the feeder up to about that
    /// long (a collection, a start-up with every core busy) is not heard, and a sound started now is
    /// heard 70 to 140 ms later.
    /// </summary>
    public const int BufferFrames = 3072;

    private AudioStream stream;
    private AudioStreamFeeder? feeder;
    private bool isDeviceOpen;
    private bool isStreaming;

    private DesktopAudio()
    {
    }

    public static DesktopAudio Open(bool isMuted)
    {
        var audio = new DesktopAudio();
        if (isMuted)
        {
            Log.Info("Sound is muted (--mute).");
        }
        else
        {
            audio.Start();
        }

        return audio;
    }

    public void Dispose()
    {
        if (isStreaming)
        {
            isStreaming = false;
            feeder?.Dispose();
            feeder = null;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }

        if (isDeviceOpen)
        {
            isDeviceOpen = false;
            Raylib.CloseAudioDevice();
        }
    }

    private void Start()
    {
        // raylib reports a missing device at warning level itself; our one warning says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game runs without sound.");
                return;
            }

            isDeviceOpen = true;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)AudioEngine.Instance.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("No sound stream could be opened; the game runs without sound.");
                Dispose();
                return;
            }

            // Both buffers are filled before the device starts reading.
            feeder = new AudioStreamFeeder(new RaylibStreamSink(stream, BufferFrames), AudioEngine.Instance);
            feeder.Start();
            Raylib.PlayAudioStream(stream);
            isStreaming = true;
        }
        finally
        {
            AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
