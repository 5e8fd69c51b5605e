/*
 * Runs the cloud half of saving and loading as chains of callbacks from the games platform. A save
 * opens the cloud game, builds the bytes once it is open, commits them and ends in
 * FinishCloudSave; a load opens, reads, converts and applies, and ends in EndCloudLoad. One commit
 * runs at a time, guarded by isCloudSaving, and requests made meanwhile either join it or wait for
 * its end. Both endings take the stored callback out of its field and pass it on with the storage
 * type.
 */
using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Cloud saved game: commits, reads and deletes through the games platform.</summary>
public sealed partial class SaveManager
{
    /// <summary>
    /// The callback runs at once when the object is inactive, after the call to SaveToLocal when
    /// nobody is signed in, and otherwise with the end of the commit this request starts, joins or
    /// is deferred behind.
    /// </summary>
    private void SaveToCloud(Action? callback, bool withoutGamePause, bool isAutomatic)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            callback?.Invoke();
            return;
        }

        // Set before the check for a running commit, so a request that merely joins one changes
        // the flag for that commit too.
        IsSavingToCloudWithoutPause = withoutGamePause;
        if (!IsSignedIn)
        {
            LogProgress("Save to cloud failed. Reason: Not authenticated");
            SaveToLocal();
            callback?.Invoke();
            return;
        }

        if (isCloudSaving)
        {
            if (isEndingCloudSave)
            {
                // Asked from the end callback: the commit is done, so this one starts after it.
                deferredCloudRequests += () => SaveToCloud(callback, withoutGamePause, isAutomatic);
                return;
            }

            // The commit under way reads the state when its game opens; this caller hears back with it.
            cloudSaveEndCallback += callback;
            return;
        }

        // BuildSaveBytes walks the collected sections; without them the file would hold nothing
        // but the game time.
        CollectSections();
        cloudSaveEndCallback = callback;
        isCloudSaving = true;
        RaiseSaveStarted(StorageType.Cloud);
        PlayGamesService.Instance.OpenWithAutomaticConflictResolution(
            saveFileName,
            SavedGameDataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseOriginal,
            (status, game) => OnCloudOpenedForSave(status, game, isAutomatic));
    }

    private void OnCloudOpenedForSave(SavedGameRequestStatus status, SavedGameMetadata? game, bool isAutomatic)
    {
        // Cleared first so that the early returns, for a game that did not open or bytes that
        // could not be built, count as failures; only a successful commit sets it to true.
        IsLastCloudSaveSucceeded = false;
        if (status != SavedGameRequestStatus.Success || game == null)
        {
            LogProgress(string.Format(CultureInfo.InvariantCulture, "Error {0}. Saving game to cloud: ", status));
            if (isAutomatic)
            {
                // Holds back the next automatic attempt after a failed open; a save that was not
                // automatic leaves this time alone.
                nextAutoCloudSaveTime = GameTime + FailedAutoCloudSaveBackOff;
            }

            FinishCloudSave();
            return;
        }

        byte[]? bytes = BuildSaveBytes();
        if (bytes == null)
        {
            FinishCloudSave();
            return;
        }

        PlayGamesService.Instance.CommitUpdate(game, bytes, (commitStatus, _) =>
        {
            LogProgress(commitStatus == SavedGameRequestStatus.Success
                ? "Saved to cloud success"
                : string.Format(CultureInfo.InvariantCulture, "Error {0}. Saving game to cloud: ", commitStatus));
            lastCloudSave = (float)GameTime;
            IsLastCloudSaveSucceeded = commitStatus == SavedGameRequestStatus.Success;
            FinishCloudSave();
        });
    }

    private void FinishCloudSave()
    {
        // Emptied before EndSave receives the callback, so one stored while the save is ending is
        // not wiped afterwards.
        Action? callback = cloudSaveEndCallback;
        cloudSaveEndCallback = null;
        EndSave(StorageType.Cloud, callback);
    }

    private void OnCloudOpenedForLoad(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null)
        {
            LogProgress(string.Format(CultureInfo.InvariantCulture, "Error {0}. Loading game to cloud ", status));
            EndCloudLoad(false);
            return;
        }

        // When the save is to be cleared, the cloud game is deleted instead of read; this ends as
        // a successful load although no value is applied.
        if (clearSave)
        {
            PlayGamesService.Instance.Delete(game);
            EndCloudLoad(true);
            return;
        }

        PlayGamesService.Instance.ReadBinaryData(game, (readStatus, data) =>
        {
            if (readStatus != SavedGameRequestStatus.Success)
            {
                LogProgress("Error reading loaded game file: " + readStatus);
                EndCloudLoad(false);
                return;
            }

            if (data.Length == 0)
            {
                LogProgress("Loaded from cloud. Failed: empty data");
                EndCloudLoad(false);
                return;
            }

            LogProgress("Loaded from cloud. Success");
            // The current clock goes in, so a cloud save behind the local state is refused: with
            // the clock at 500 s, a save of 480 s is rejected and one of 500 s is accepted.
            Candidate? candidate = Convert(data, "cloud", GameTime);
            if (candidate == null || !Apply(candidate))
            {
                // The local state stays applied, so what IsDataLoaded says of it stays true.
                EndCloudLoad(false);
                return;
            }

            EndCloudLoad(true);
            IsDataLoaded = true;
            // Passes the accepted cloud state on to the local save, so the device does not stay
            // behind the cloud.
            SaveToLocal();
        });
    }

    private void EndCloudLoad(bool isSuccess)
    {
        IsLastCloudLoadSucceeded = isSuccess;
        Action? callback = cloudLoadEndCallback;
        cloudLoadEndCallback = null;
        EndLoad(StorageType.Cloud, isSuccess, callback);
    }

    private void DeleteCloudThen(Action? callback)
    {
        PlayGamesService.Instance.OpenWithAutomaticConflictResolution(
            saveFileName,
            SavedGameDataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime,
            (status, game) =>
            {
                if (status == SavedGameRequestStatus.Success && game != null)
                {
                    PlayGamesService.Instance.Delete(game);
                }

                // Runs whether or not the game could be opened, so the caller's next step does not
                // depend on the cloud being reachable.
                callback?.Invoke();
                Log.Info("Deleted from cloud");
            });
    }
}
