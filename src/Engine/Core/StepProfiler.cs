using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Howlwood.Engine.Core;

/// <summary>
/// Where the engine step's time goes, while switched on (the benchmarks): each system's phase and
/// each component type's hook is one entry, with its total over the counted frames and its worst
/// single frame. Entries are made the first time a type is seen; counting a frame allocates nothing.
/// </summary>
public static class StepProfiler
{
    internal const int HookStart = 0;
    internal const int HookFixedUpdate = 1;
    internal const int HookUpdate = 2;
    internal const int HookLateUpdate = 3;
    private const int HooksPerType = 4;
    private static readonly string[] HookNames = { "Start", "FixedUpdate", "Update", "LateUpdate" };
    private static readonly string[] PhaseNames = { "FixedStep", "BeforeUpdate", "AfterUpdate", "AfterLateUpdate" };

    // Sized for every type of the game, so that counting a frame never grows them; names are only made for the report.
    private const int EntryCapacity = 4096;

    private static readonly Dictionary<Type, int> componentEntries = new(EntryCapacity / HooksPerType);
    private static readonly Dictionary<Type, int> systemEntries = new(64);
    private static Type?[] entryTypes = new Type?[EntryCapacity];
    private static string[] entryLabels = new string[EntryCapacity];
    private static int entryCount;
    private static long[] frameTicks = new long[EntryCapacity];
    private static long[] totalTicks = new long[EntryCapacity];
    private static long[] worstTicks = new long[EntryCapacity];
    private static long[] totalBytes = new long[EntryCapacity];
    private static int epoch = 1;
    private static int coroutineEntry = -1;
    private static int loadEntry = -1;
    private static int destroyEntry = -1;

    /// <summary>Whether <see cref="Runtime.Step"/> times its parts.</summary>
    public static bool IsEnabled { get; set; }

    /// <summary>Frames counted since the last <see cref="Clear"/>.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Forgets the counted figures, keeping the entries.</summary>
    public static void Clear()
    {
        Array.Clear(frameTicks);
        Array.Clear(totalTicks);
        Array.Clear(worstTicks);
        Array.Clear(totalBytes);
        FrameCount = 0;
    }

    /// <summary>
    /// The <paramref name="count"/> costliest entries, one line: each with its mean per frame and its
    /// worst frame in milliseconds. Builds a string: for the end of a run, not for a frame.
    /// </summary>
    public static string Report(int count) => TimeReport(count, isWorstFirst: false);

    /// <summary>
    /// The <paramref name="count"/> entries with the slowest single frames, slowest first, with their
    /// worst frame and mean in milliseconds; one line. Single slow frames hide in the means.
    /// </summary>
    public static string WorstReport(int count) => TimeReport(count, isWorstFirst: true);

    /// <summary>The entries that allocated managed memory while counted, most first, with their bytes per frame; one line.</summary>
    public static string AllocationReport(int count)
    {
        var order = new List<int>();
        for (int i = 0; i < entryCount; i++)
        {
            if (totalBytes[i] > 0)
            {
                order.Add(i);
            }
        }

        order.Sort((x, y) => totalBytes[y].CompareTo(totalBytes[x]));
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"engine step allocation over {FrameCount} frames (bytes per frame):");
        if (order.Count == 0)
        {
            text.Append(" none.");
        }

        for (int i = 0; i < Math.Min(count, order.Count); i++)
        {
            int entry = order[i];
            text.Append(c, $" {NameOf(entry)} {(FrameCount > 0 ? totalBytes[entry] / (double)FrameCount : 0):0.0}");
            text.Append(i + 1 < Math.Min(count, order.Count) ? ',' : '.');
        }

        return text.ToString();
    }

    /// <summary>The mean milliseconds per counted frame of one entry by name (tests, benchmarks); 0 when unknown.</summary>
    public static double MeanMilliseconds(string name)
    {
        int entry = -1;
        for (int i = 0; i < entryCount && entry < 0; i++)
        {
            entry = NameOf(i) == name ? i : -1;
        }

        return entry < 0 || FrameCount == 0 ? 0 : totalTicks[entry] * 1000.0 / Stopwatch.Frequency / FrameCount;
    }

    private static string TimeReport(int count, bool isWorstFirst)
    {
        long[] key = isWorstFirst ? worstTicks : totalTicks;
        var order = new List<int>();
        for (int i = 0; i < entryCount; i++)
        {
            if (key[i] > 0)
            {
                order.Add(i);
            }
        }

        order.Sort((x, y) => key[y].CompareTo(key[x]));
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        if (isWorstFirst)
        {
            text.Append(c, $"slowest single frames over {FrameCount} frames (worst / mean ms):");
        }
        else
        {
            text.Append(c, $"engine step split over {FrameCount} frames (mean / worst frame ms):");
        }

        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < Math.Min(count, order.Count); i++)
        {
            int entry = order[i];
            double mean = FrameCount > 0 ? totalTicks[entry] * toMs / FrameCount : 0;
            double worst = worstTicks[entry] * toMs;
            if (isWorstFirst)
            {
                text.Append(c, $" {NameOf(entry)} {worst:0.00}/{mean:0.000}");
            }
            else
            {
                text.Append(c, $" {NameOf(entry)} {mean:0.000}/{worst:0.00}");
            }

            text.Append(i + 1 < Math.Min(count, order.Count) ? ',' : '.');
        }

        return text.ToString();
    }

    internal static void Reset()
    {
        IsEnabled = false;
        componentEntries.Clear();
        systemEntries.Clear();
        Array.Clear(entryTypes);
        Array.Clear(entryLabels);
        entryCount = 0;
        coroutineEntry = -1;
        loadEntry = -1;
        destroyEntry = -1;
        epoch++;
        Clear();
    }

    internal static int EntryOf(Component component, int hook)
    {
        if (component.ProfileEpoch != epoch)
        {
            component.ProfileEntry = TypeEntry(componentEntries, component.GetType(), HookNames);
            component.ProfileEpoch = epoch;
        }

        return component.ProfileEntry + hook;
    }

    internal static int EntryOf(RuntimeSystem system, int phase)
    {
        if (system.ProfileEpoch != epoch)
        {
            system.ProfileEntry = TypeEntry(systemEntries, system.GetType(), PhaseNames);
            system.ProfileEpoch = epoch;
        }

        return system.ProfileEntry + phase;
    }

    internal static int CoroutineEntry => coroutineEntry >= 0 ? coroutineEntry : coroutineEntry = NewEntry("Coroutines");

    internal static int LoadEntry => loadEntry >= 0 ? loadEntry : loadEntry = NewEntry("SceneManager.StepLoads");

    internal static int DestroyEntry => destroyEntry >= 0 ? destroyEntry : destroyEntry = NewEntry("EndOfFrame.Destroy");

    internal static void Add(int entry, long ticks, long bytes)
    {
        frameTicks[entry] += ticks;
        totalBytes[entry] += bytes;
    }

    internal static void EndFrame()
    {
        for (int i = 0; i < entryCount; i++)
        {
            long ticks = frameTicks[i];
            if (ticks == 0)
            {
                continue;
            }

            totalTicks[i] += ticks;
            if (ticks > worstTicks[i])
            {
                worstTicks[i] = ticks;
            }

            frameTicks[i] = 0;
        }

        FrameCount++;
    }

    private static int TypeEntry(Dictionary<Type, int> entries, Type type, string[] hooks)
    {
        if (entries.TryGetValue(type, out int first))
        {
            return first;
        }

        first = entryCount;
        for (int i = 0; i < HooksPerType; i++)
        {
            int entry = NewEntry(hooks[i]);
            entryTypes[entry] = type;
        }

        entries.Add(type, first);
        return first;
    }

    /// <summary>An entry named by <paramref name="label"/> alone, or by its type's name and the label once a type is set.</summary>
    private static int NewEntry(string label)
    {
        int entry = entryCount++;
        if (entry == frameTicks.Length)
        {
            Array.Resize(ref entryTypes, entry * 2);
            Array.Resize(ref entryLabels, entry * 2);
            Array.Resize(ref frameTicks, entry * 2);
            Array.Resize(ref totalTicks, entry * 2);
            Array.Resize(ref worstTicks, entry * 2);
            Array.Resize(ref totalBytes, entry * 2);
        }

        entryLabels[entry] = label;
        return entry;
    }

    private static string NameOf(int entry) => entryTypes[entry] is { } type ? type.Name + "." + entryLabels[entry] : entryLabels[entry];
}
