using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Device clocks and splitting seconds for display.</summary>
public static class TimeUtils
{
    public enum TimeType
    {
        System = 0,
        FromBoot = 1,
    }

    /// <summary>Whole seconds: local wall-clock time since year 1, or time since the device booted.</summary>
    public static long GetDeviceTime(TimeType timeType)
    {
        switch (timeType)
        {
            case TimeType.System:
                return WallClock.Now.Ticks / 10_000_000L;
            case TimeType.FromBoot:
                // Milliseconds since the machine started, the desktop's counterpart of the boot clock.
                return Environment.TickCount64 / 1000L;
            default:
                return 0L;
        }
    }

    public static void SecondsToHMS(long secondsInput, out int hours, out int minutes, out int seconds)
    {
        long totalMinutes = secondsInput / 60;
        seconds = (int)(secondsInput % 60);
        hours = (int)(totalMinutes / 60);
        minutes = (int)(totalMinutes % 60);
    }

    public static void SecondsToMS(long secondsInput, out int minutes, out int seconds)
    {
        minutes = (int)(secondsInput / 60 % 60);
        seconds = (int)(secondsInput % 60);
    }

    public static void SecondsToMS(float secondsInput, out int minutes, out int seconds)
    {
        minutes = (int)(secondsInput / 60f) % 60;
        seconds = (int)(secondsInput % 60f);
    }
}
