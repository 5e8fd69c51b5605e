using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Device files: the local load at start, the numbered writes and the older schemes' files.</summary>
public sealed partial class SaveManager
{
    private void LoadFromLocal()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        isLocalLoading = true;
        RaiseLoadStarted(StorageType.Local);

        // Files are applied in listing order, each over the last; a file with a lower game time
        // than the state so far is refused, so the greatest game time wins.
        IReadOnlyList<string> names = ListSaveFileNames();
        string? loaded = null;
        string? lastTimed = null;
        for (int i = 0; i < names.Count; i++)
        {
            string path = Path.Combine(Folder, names[i]);
            if (clearSave || !File.Exists(path))
            {
                continue;
            }

            if (!DataFile.TryReadAll(path, SaveReadLimits.Default.MaxFileBytes, out byte[] data, out string problem))
            {
                LogProgress("Data Load (" + path + ") failed. cause: " + problem);
                continue;
            }

            Candidate? candidate = Convert(data, path, GameTime);
            if (candidate == null || !Apply(candidate))
            {
                continue;
            }

            IsDataLoaded = true;
            HasDeviceSave = true;
            LogProgress("Loaded (" + path + ") from local");
            loaded = names[i];
            if (candidate.GameTime != null)
            {
                lastTimed = names[i];
            }
        }

        if (loaded != null)
        {
            curSaveFileNumber = FileNumberOf(loaded);

            // A file without a game time holds no full state on its own: the timed file its
            // game time came from stays until the next save has written them together.
            keptTimedFile = lastTimed != loaded ? lastTimed : null;
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] != loaded && names[i] != lastTimed)
                {
                    TryDelete(Path.Combine(Folder, names[i]));
                }
            }
        }

        EndLoad(StorageType.Local, true, null);
    }

    /// <summary>
    /// Hands N + 1 to the writer, which puts it in place through a temporary file and only then
    /// deletes N and the older schemes' files. A failed write leaves them, and the next start
    /// loads whichever intact file has the greatest game time.
    /// </summary>
    private void QueueNextFile(byte[] bytes)
    {
        string folder = Folder;
        string target = Path.Combine(folder, saveFileName + (curSaveFileNumber + 1).ToString(CultureInfo.InvariantCulture) + ".dat");
        string temporary = Path.Combine(folder, TemporaryPrefix + saveFileName + ".tmp");
        string number = curSaveFileNumber.ToString(CultureInfo.InvariantCulture);
        string[] stale = keptTimedFile == null
            ? [Path.Combine(folder, saveFileName + number + ".dat"), Path.Combine(folder, saveFileName + number), Path.Combine(folder, saveFileName + ".dat")]
            : [Path.Combine(folder, saveFileName + number + ".dat"), Path.Combine(folder, saveFileName + number), Path.Combine(folder, saveFileName + ".dat"), Path.Combine(folder, keptTimedFile)];
        keptTimedFile = null;
        SaveFileWriter.Enqueue(target, temporary, bytes, stale, FaultBeforeRename);
    }

    /// <summary>Logs, on the main thread, what the writer could not do.</summary>
    private void ReportWriteFailures()
    {
        while (SaveFileWriter.TryTakeFailure(out string message))
        {
            Log.Error(message);
        }

        while (SaveFileWriter.TryTakeOutcome(out SaveFileWriter.Outcome written))
        {
            WriteFailure previous = WriteFailure;
            WriteFailure outcome = written.Failure;
            WriteFailure = outcome;
            WriteFailureFile = written.InTheWay;
            if (outcome == Engine.Core.WriteFailure.None)
            {
                HasDeviceSave = true;
                if (previous != Engine.Core.WriteFailure.None)
                {
                    Log.Info("Saving works again: the last save reached the disk.");
                }
            }

            DeviceSaveWritten?.Invoke(previous, outcome);
        }
    }

    private IReadOnlyList<string> ListSaveFileNames()
    {
        string folder = Folder;
        if (ListFilesOverride != null)
        {
            return Filter(ListFilesOverride(folder));
        }

        try
        {
            var names = new List<string>();
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                names.Add(Path.GetFileName(path));
            }

            return Filter(names);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save folder " + folder + " cannot be listed: " + exception.Message);
            return Array.Empty<string>();
        }
    }

    private List<string> Filter(IReadOnlyList<string> names)
    {
        var result = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].StartsWith(saveFileName, StringComparison.Ordinal))
            {
                result.Add(names[i]);
            }
        }

        return result;
    }

    /// <summary>The first run of digits from the file name's last stem onward; 0 when there is none.</summary>
    private int FileNumberOf(string fileName)
    {
        int start = fileName.LastIndexOf(saveFileName, StringComparison.Ordinal);
        start = start < 0 ? 0 : start + saveFileName.Length;
        int i = start;
        while (i < fileName.Length && !char.IsAsciiDigit(fileName[i]))
        {
            i++;
        }

        int end = i;
        while (end < fileName.Length && char.IsAsciiDigit(fileName[end]))
        {
            end++;
        }

        return end > i && int.TryParse(fileName.AsSpan(i, end - i), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            ? number
            : 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " cannot be deleted: " + exception.Message);
        }
    }
}
