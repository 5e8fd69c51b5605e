/*
 * Composes a one-line summary of the process's memory. Describe takes the heap figures from the
 * collector and the working set from the system, and counts the difference as the rest of the
 * process. ReadResident adds the kernel's own split where /proc offers it, using Kilobytes to
 * convert each line; when it returns null, the bracketed part is simply left out.
 */
using System.Globalization;

namespace Howlwood.Desktop;

/// <summary>
/// Where the working set goes, for the bench reports: the managed heap (live and committed by the
/// collector) against the rest of the process (native buffers, the GL driver, code), and on Linux
/// the resident anonymous and file-backed parts.
/// </summary>
internal static class MemorySplit
{
    private const double MiB = 1024.0 * 1024.0;

    public static string Describe()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        long committed = info.TotalCommittedBytes;
        long live = GC.GetTotalMemory(forceFullCollection: false);
        long workingSet = Environment.WorkingSet;
        CultureInfo c = CultureInfo.InvariantCulture;
        // Committed memory need not be resident, so the subtraction can go below zero and is
        // clamped: 600 MiB working set with 200 committed gives 400, but 250 with 300 gives 0.
        string text = string.Format(c, "managed heap {0:0} MiB in use, {1:0} MiB committed; the rest of the process {2:0} MiB", live / MiB, committed / MiB, Math.Max(0, workingSet - committed) / MiB);
        string? resident = ReadResident();
        return resident == null ? text : text + " (" + resident + ")";
    }

    private static string? ReadResident()
    {
        try
        {
            if (!File.Exists("/proc/self/status"))
            {
                return null;
            }

            string? anonymous = null;
            string? file = null;
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anonymous = Kilobytes(line);
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    file = Kilobytes(line);
                }
            }

            // Both values are needed; if either line is absent, nothing is reported.
            return anonymous == null || file == null ? null : $"resident: anonymous {anonymous} MiB, files {file} MiB";
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Takes a line in kB and returns whole MiB as text. "RssAnon:", a tab, spaces and "204800 kB"
    /// split on spaces into the label with its tab, "204800" and "kB", so the result is "200". A
    /// number that does not parse gives "?".
    /// </summary>
    private static string Kilobytes(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb)
            ? (kb / 1024.0).ToString("0", CultureInfo.InvariantCulture)
            : "?";
    }
}
