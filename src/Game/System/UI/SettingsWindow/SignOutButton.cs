using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A sign-out button that every state update hides; its press still signs out.</summary>
public sealed class SignOutButton : Behaviour, IInitializableUI
{
    private bool isSubscribed;

    public void OnInitializeUI()
    {
        if (!isSubscribed)
        {
            SocialPlatformManager.AuthAttemptEnded += UpdateState;
            SocialPlatformManager.SignedOut += UpdateState;
            isSubscribed = true;
        }

        UpdateState();
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if (social != null && !social.IsAuthenticating)
        {
            social.SignOut();
        }
    }

    public void UpdateState() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (isSubscribed)
        {
            SocialPlatformManager.AuthAttemptEnded -= UpdateState;
            SocialPlatformManager.SignedOut -= UpdateState;
            isSubscribed = false;
        }
    }
}
