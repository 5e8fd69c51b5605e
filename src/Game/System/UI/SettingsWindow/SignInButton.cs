/*
 * Shows or hides a sign-in button and starts authentication when it is pressed. UpdateState runs
 * once at initialization and again after each sign-in attempt or sign-out, and derives visibility
 * from the platform state and the loaded scenes.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Offers the sign-in while the player is signed out, until the main scene has been loaded.</summary>
public sealed class SignInButton : Behaviour, IInitializableUI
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
        // A press during a running attempt is ignored, so a second one is not started on top of
        // it.
        if (social != null && !social.IsAuthenticating)
        {
            social.Authenticate();
        }
    }

    public void UpdateState()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        // Without a platform manager the button stays hidden, as there would be nothing to sign in
        // to.
        bool isShown = !IsMainSceneLoaded() && social != null && !social.IsAuthenticated;
        GameObject.SetActive(isShown);
    }

    private static bool IsMainSceneLoaded()
    {
        // Exists is asked before Instance is touched; no scene changer counts as the main scene
        // not being loaded.
        SceneChanger? changer = SceneChanger.Exists ? SceneChanger.Instance : null;
        if (changer == null)
        {
            return false;
        }

        List<SceneData> scenes = changer.AllScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Id == SceneId.Main && scenes[i].IsLoaded)
            {
                return true;
            }
        }

        return false;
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
