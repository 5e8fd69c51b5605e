using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tells the player once, as the interface comes up, that progress cannot be saved and why.</summary>
public sealed class DataFolderNotice : Behaviour, IInitializableUI
{
    public const string Term = "Notice/DataFolderUnwritable";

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
        NoticeBanner.Instance?.ShowWarning(Term, Seconds, Application.PersistentDataPath, problem);
    }
}
