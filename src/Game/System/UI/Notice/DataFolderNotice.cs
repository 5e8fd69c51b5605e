using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Tells the player that progress cannot be saved and why: once as the interface comes up when the
/// data folder refuses a write, and in play whenever a save fails to reach the disk, until a save
/// lands again.
/// </summary>
public sealed class DataFolderNotice : Behaviour, IInitializableUI
{
    public const string Term = "Notice/DataFolderUnwritable";

    public const string FullTerm = "Notice/DataFolderFull";

    public const string SaveDiskFullTerm = "Notice/SaveFailedDiskFull";

    public const string SaveNotAllowedTerm = "Notice/SaveFailedNotAllowed";

    public const string SaveOtherTerm = "Notice/SaveFailedOther";

    public const string SaveNameTakenTerm = "Notice/SaveFailedNameTaken";

    // Without a save on the device there is no last save to keep: the same warnings without that promise.
    public const string FirstSaveDiskFullTerm = "Notice/FirstSaveFailedDiskFull";

    public const string FirstSaveNotAllowedTerm = "Notice/FirstSaveFailedNotAllowed";

    public const string FirstSaveOtherTerm = "Notice/FirstSaveFailedOther";

    public const string FirstSaveNameTakenTerm = "Notice/FirstSaveFailedNameTaken";

    public const string RecoveredTerm = "Notice/SaveWorksAgain";

    /// <summary>Long enough to read a folder name and a reason.</summary>
    public const float Seconds = 15f;

    private bool isShown;

    public void OnInitializeUI()
    {
        string? problem = Application.DataFolderProblem;
        if (problem == null || isShown)
        {
            return;
        }

        isShown = true;
        if (Application.DataFolderFailure == WriteFailure.DiskFull)
        {
            NoticeBanner.Instance?.ShowWarning(FullTerm, Seconds, Application.PersistentDataPath);
        }
        else
        {
            NoticeBanner.Instance?.ShowWarning(Term, Seconds, Application.PersistentDataPath, problem);
        }
    }

    /// <summary>The warning for a save that failed this way, with or without an earlier save on the device; null for one that landed.</summary>
    public static string? TermOf(WriteFailure failure, bool hasDeviceSave) => failure switch
    {
        WriteFailure.None => null,
        WriteFailure.DiskFull => hasDeviceSave ? SaveDiskFullTerm : FirstSaveDiskFullTerm,
        WriteFailure.NotAllowed => hasDeviceSave ? SaveNotAllowedTerm : FirstSaveNotAllowedTerm,
        WriteFailure.NameTaken => hasDeviceSave ? SaveNameTakenTerm : FirstSaveNameTakenTerm,
        _ => hasDeviceSave ? SaveOtherTerm : FirstSaveOtherTerm,
    };

    protected override void Awake()
        => Subscribe(() => SaveManager.DeviceSaveWritten += OnDeviceSaveWritten, () => SaveManager.DeviceSaveWritten -= OnDeviceSaveWritten);

    private static void OnDeviceSaveWritten(WriteFailure previous, WriteFailure outcome)
    {
        NoticeBanner? banner = NoticeBanner.Instance;
        if (banner == null)
        {
            return;
        }

        SaveManager? save = SaveManager.Instance;
        string? term = TermOf(outcome, save != null && save.HasDeviceSave);
        if (term != null)
        {
            // Until a save lands: the player must not believe the session is kept meanwhile.
            string inTheWay = save?.WriteFailureFile is { } file ? Path.GetFileName(file) : string.Empty;
            banner.ShowStanding(term, Application.PersistentDataPath, inTheWay);
        }
        else if (previous != WriteFailure.None)
        {
            banner.ClearStanding();
            banner.Show(RecoveredTerm, NoticeBanner.DefaultSeconds);
        }
    }
}
