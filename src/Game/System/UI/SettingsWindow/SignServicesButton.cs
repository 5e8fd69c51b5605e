using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One button for the games account: signs out when the player is signed in on the platform,
/// else signs in. Shown while the game window is not open.
/// </summary>
public sealed class SignServicesButton : Behaviour, IInitializableUI
{
    public const string SignInTerm = "SettingsWindow/Services_SignIn";
    public const string SignOutTerm = "SettingsWindow/Services_SignOut";

    /// <summary>The label; it names what a press does.</summary>
    public LocalizedText? label;

    public void OnInitializeUI()
    {
        GameObject.SetActive(true);
        Subscribe(AddHandlers, RemoveHandlers);

        UpdateState();
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        if (social == null)
        {
            return;
        }

        if (social.IsAuthenticated)
        {
            social.SignOut();
        }
        else
        {
            social.Authenticate();
        }
    }

    public void UpdateState()
    {
        GameWindow? gameWindow = GameWindow.Instance;
        GameObject.SetActive(gameWindow == null || !gameWindow.IsOpened);
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        label?.SetTerm(social != null && social.IsAuthenticated ? SignOutTerm : SignInTerm);
    }

    protected override void OnEnable()
    {
        // The label follows the platform state, which can change while the button is hidden.
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        label?.SetTerm(social != null && social.IsAuthenticated ? SignOutTerm : SignInTerm);
    }

    private void AddHandlers()
    {
        SocialPlatformManager.AuthAttemptEnded += UpdateState;
        SocialPlatformManager.SignedOut += UpdateState;
    }

    private void RemoveHandlers()
    {
        SocialPlatformManager.AuthAttemptEnded -= UpdateState;
        SocialPlatformManager.SignedOut -= UpdateState;
    }
}
