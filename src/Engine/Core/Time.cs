namespace Howlwood.Engine.Core;

/// <summary>Frame time, scaled and unscaled, as the runtime steps it.</summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; 0 while paused.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (the game clock); a double, so that a frame still adds its delta after days of play.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start, built from clamped frame times.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, the sum of unclamped frame times; deterministic under a fixed step.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Longest frame the simulation accepts; a longer real frame is clamped to it.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Length of one fixed (physics) step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time at the current fixed step.</summary>
    public static double FixedTime { get; internal set; }

    public static bool IsInFixedStep { get; internal set; }

    /// <summary>Multiplier of the game clock; 0 pauses. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Time scale {value} is invalid; keeping {timeScale}.");
                return;
            }

            timeScale = value;
        }
    }

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * timeScale;
        GameTime += DeltaTime;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0;
        UnscaledTime = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        MaximumDeltaTime = 1f / 3f;
        FixedDeltaTime = 0.02f;
        FixedTime = 0;
        IsInFixedStep = false;
    }
}
