using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Loads the cloud save on request while the player is signed in.</summary>
public sealed class CloudLoadButton : Behaviour, IInitializableUI
{
    public const string LoadSucceededTerm = "CloudSave/LoadSucceeded";
    public const string LoadFailedTerm = "CloudSave/LoadFailed";

    public void OnInitializeUI()
    {
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if (social != null && social.IsAuthenticated)
        {
            SaveManager? save = SaveManager.Instance;
            save?.LoadFromCloud(() => ShowResult(save));
        }
    }

    /// <summary>The player pressed the button, so the player hears how it went.</summary>
    private static void ShowResult(SaveManager save)
    {
        if (save.IsLastCloudLoadSucceeded)
        {
            NoticeBanner.Instance?.Show(LoadSucceededTerm, NoticeBanner.DefaultSeconds);
        }
        else
        {
            NoticeBanner.Instance?.ShowWarning(LoadFailedTerm, NoticeBanner.DefaultSeconds);
        }
    }
}
