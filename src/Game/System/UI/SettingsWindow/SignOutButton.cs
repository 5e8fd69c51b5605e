/*
 * Hides its own object at initialization and again on every sign-in or sign-out event, while Press
 * can still sign the player out.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A sign-out button that every state update hides; its press still signs out.</summary>
public sealed class SignOutButton : Behaviour, IInitializableUI
{
    public void OnInitializeUI()
    {
        Subscribe(AddHandlers, RemoveHandlers);

        UpdateState();
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        // Signing out is refused while an authentication attempt is running.
        if (social != null && !social.IsAuthenticating)
        {
            social.SignOut();
        }
    }

    /// <summary>
    /// The platform state is not consulted, so the subscribed events can only hide the button
    /// again, never show it.
    /// </summary>
    public void UpdateState() => GameObject.SetActive(false);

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
