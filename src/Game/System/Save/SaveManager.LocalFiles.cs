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

        // Decode every candidate first; apply only the one the rules pick, so a bad file changes nothing.
        IReadOnlyList<string> names = ListSaveFileNames();
        float bestTime = GameTime;
        Candidate? chosen = null;
        for (int i = 0; i < names.Count; i++)
        {
            string path = Path.Combine(Folder, names[i]);
            if (clearSave || !File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                LogProgress("Data Load (" + path + ") failed. cause: " + exception.Message);
                continue;
            }

            Candidate? candidate = Convert(data, path, bestTime);
            if (candidate == null)
            {
                continue;
            }

            candidate.FileName = names[i];
            bestTime = candidate.GameTime ?? bestTime;
            chosen = candidate;
        }

        if (chosen != null && Apply(chosen))
        {
            IsDataLoaded = true;
            LogProgress("Loaded (" + chosen.Source + ") from local");
            curSaveFileNumber = FileNumberOf(chosen.FileName!);
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] != chosen.FileName)
                {
                    TryDelete(Path.Combine(Folder, names[i]));
                }
            }
        }

        isLocalLoading = false;
        EndLoad(StorageType.Local, true, null);
    }

    /// <summary>Writes N + 1 through a temporary file; the older files go only once it is in place.</summary>
    private bool WriteNextFile(byte[] bytes)
    {
        string folder = Folder;
        string target = Path.Combine(folder, saveFileName + (curSaveFileNumber + 1).ToString(CultureInfo.InvariantCulture) + ".dat");
        string temporary = Path.Combine(folder, TemporaryPrefix + saveFileName + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            FaultBeforeRename?.Invoke();
            File.Move(temporary, target, true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("Save to " + target + " failed: " + exception.Message);
            TryDelete(temporary);
            return false;
        }

        string number = curSaveFileNumber.ToString(CultureInfo.InvariantCulture);
        TryDelete(Path.Combine(folder, saveFileName + number + ".dat"));
        TryDelete(Path.Combine(folder, saveFileName + number));
        TryDelete(Path.Combine(folder, saveFileName + ".dat"));
        return true;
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

    private IReadOnlyList<string> Filter(IReadOnlyList<string> names)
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
