using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Loads the cloud save on request while the player is signed in.</summary>
public sealed class CloudLoadButton : Behaviour, IInitializableUI
{
    public void OnInitializeUI()
    {
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if (social != null && social.IsAuthenticated)
        {
            SaveManager.Instance?.LoadFromCloud();
        }
    }
}
