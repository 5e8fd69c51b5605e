using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The sound device. A raylib audio stream (44.1 kHz, float, stereo) asks for sound from its own
/// thread, and the callback fills it straight from the engine's mixer, so sound keeps flowing
/// through slow frames. Without a device (a headless display, no sound server) or with --mute the
/// engine keeps its silent clock and the game runs the same.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private static int faultCount;

    private AudioStream stream;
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
            AudioEngine.Instance.DetachOutput();
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }

        if (isDeviceOpen)
        {
            isDeviceOpen = false;
            Raylib.CloseAudioDevice();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioEngine.Instance.Mix(output);
        }
        catch (Exception exception)
        {
            // Nothing may escape into the device's thread; play silence and report once, on the main thread.
            output.Clear();
            if (Interlocked.Increment(ref faultCount) == 1)
            {
                MainThread.Post(() => Log.Exception(exception));
            }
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
            stream = Raylib.LoadAudioStream((uint)AudioEngine.Instance.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("No sound stream could be opened; the game runs without sound.");
                Dispose();
                return;
            }

            Raylib.SetAudioStreamCallback(stream, &Fill);
            AudioEngine.Instance.AttachOutput();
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
