/*
 * Runs a cloud save when the button is pressed and reports the result in a banner. OnInitializeUI
 * activates the object, subscribes to the sign-in events and draws the first state; after that
 * both those events and Update call UpdateState, which derives everything from IsSignedIn. Press
 * hands SaveManager a callback, and ShowResult reads the outcome from the same manager once it is
 * called.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Saves to the cloud on request; usable, and visible, only while the player is signed in.</summary>
public sealed class CloudSaveButton : Behaviour, IInitializableUI
{
    public const string SaveSucceededTerm = "CloudSave/SaveSucceeded";
    public const string SaveFailedTerm = "CloudSave/SaveFailed";

    public Button? button;
    public CanvasGroup? canvasGroup;

    public void OnInitializeUI()
    {
        GameObject.SetActive(true);
        Subscribe(AddHandlers, RemoveHandlers);

        UpdateState();
    }

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        SaveManager? save = SaveManager.Instance;
        // Checked again at the press, and a save already in progress makes the press do nothing.
        if (IsSignedIn() && save != null && !save.IsSaving)
        {
            // The lambda keeps this manager, so the result is read from the one that was asked to
            // save.
            save.SaveToCloud(() => ShowResult(save), false);
        }
    }

    /// <summary>The player pressed the button, so the player hears how it went.</summary>
    private static void ShowResult(SaveManager save)
    {
        if (save.IsLastCloudSaveSucceeded)
        {
            NoticeBanner.Instance?.Show(SaveSucceededTerm, NoticeBanner.DefaultSeconds);
        }
        else
        {
            NoticeBanner.Instance?.ShowWarning(SaveFailedTerm, NoticeBanner.DefaultSeconds);
        }
    }

    public void UpdateState()
    {
        bool isInteractable = IsSignedIn();
        if (button != null)
        {
            button.IsInteractable = isInteractable;
        }

        if (canvasGroup != null)
        {
            // Only the alpha drops to 0; the GameObject stays active, so Update can bring the
            // button back after a sign-in.
            canvasGroup.Alpha = isInteractable ? 1f : 0f;
        }
    }

    protected override void Update() => UpdateState();

    private static bool IsSignedIn()
    {
        SocialPlatformManager? social = SocialPlatformManager.Instance;
        return social != null && social.IsAuthenticated;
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
