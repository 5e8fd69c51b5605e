/*
 * Drives the settings window through clicks, sign-ins and language changes, and checks that the
 * buttons, the notice banner and the managers behind them agree. The constructor brings a fresh
 * rig to the menu for each test, and tests that click or measure first open the settings and step
 * a frame. The properties look controls up by path on each use, so they report the present state.
 * Language and mouse hover are global, and the hover test restores its flag itself.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class SettingsControlsTests : IDisposable
{
    private const string Account = "SettingsWindow/Panel/Rows/Viewport/Content/AccountRow/Controls/";
    private const string Cloud = "SettingsWindow/Panel/Rows/Viewport/Content/CloudRow/Controls/";

    private readonly InterfaceRig rig = new();

    public SettingsControlsTests()
    {
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    private GameObject SignIn => rig.Find<SignInButton>(Account + "SignInButton").GameObject;

    private GameObject SignOut => rig.Find<SignOutButton>(Account + "SignOutButton").GameObject;

    private SignServicesButton Services => rig.Find<SignServicesButton>(Account + "SignServicesButton");

    private CloudSaveButton CloudSave => rig.Find<CloudSaveButton>(Cloud + "CloudSaveButton");

    [Fact]
    public void TheCloudSaveButtonIsInvisibleAndDeadWhileSignedOut()
    {
        rig.Menu.OpenSettings();
        rig.Step();

        // The button stays active while signed out and is hidden by zero alpha alone, so its
        // interactable flag has to be off as well.
        Assert.True(CloudSave.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, CloudSave.canvasGroup!.Alpha);
        Assert.False(CloudSave.button!.IsInteractable);
        // A click on the invisible button must neither start a save nor close the window.
        rig.Click(Cloud + "CloudSaveButton");
        Assert.False(rig.Save.IsSavingToCloud);
        Assert.True(rig.SettingsPage.IsOpened);

        rig.SignIn();
        rig.Menu.OpenSettings();
        rig.Step();

        // The same objects are read again after the sign-in: alpha goes from 0 to 1 and the click
        // that did nothing before now starts a save.
        Assert.Equal(1f, CloudSave.canvasGroup.Alpha);
        Assert.True(CloudSave.button.IsInteractable);
        rig.Click(Cloud + "CloudSaveButton");
        Assert.True(rig.Save.IsSavingToCloud);
    }

    [Fact]
    public void CloudButtonsShowTheirResultOnScreen()
    {
        rig.SignIn();
        rig.Menu.OpenSettings();
        rig.Step();
        NoticeBanner banner = NoticeBanner.Instance!;

        // Nothing is in the cloud yet: a load fails, and says so.
        rig.Click(Cloud + "CloudLoadButton");
        Assert.True(rig.StepUntil(() => banner.IsShown, 10f));
        Assert.Equal(CloudLoadButton.LoadFailedTerm, banner.Term);
        Assert.True(banner.IsWarning);
        // The banner has to be hidden between actions, otherwise the next StepUntil would return
        // at once on the old message.
        banner.Hide();

        rig.Click(Cloud + "CloudSaveButton");
        Assert.True(rig.StepUntil(() => banner.IsShown, 10f));
        Assert.Equal(CloudSaveButton.SaveSucceededTerm, banner.Term);
        Assert.False(banner.IsWarning);
        banner.Hide();

        // With no time played on the device, the cloud copy just saved counts as the longer game
        // and is accepted.
        rig.Save.GameTime = 0f;
        rig.Click(Cloud + "CloudLoadButton");
        Assert.True(rig.StepUntil(() => banner.IsShown, 10f));
        Assert.Equal(CloudLoadButton.LoadSucceededTerm, banner.Term);
        // The language changes while the banner is up, so this also shows that a message already
        // on screen is translated again.
        LocalizationManager.CurrentLanguage = "Russian";
        Assert.Equal("Прогресс загружен из облака.", rig.Find<Text>("NoticeBanner/Panel/Text").Content);
        LocalizationManager.CurrentLanguage = "English";
    }

    [Fact]
    public void ASettingsButtonLightsUpUnderTheMouse()
    {
        bool wasHoverEnabled = EventSystem.IsMouseHoverEnabled;
        // Hover is a global switch, so its earlier value is kept and restored in the finally block
        // even when an assertion throws.
        EventSystem.IsMouseHoverEnabled = true;
        try
        {
            rig.Menu.OpenSettings();
            rig.Step();
            RectTransform box = rig.Find<RectTransform>(Account + "SignServicesButton");
            Image image = box.GameObject.GetComponent<Image>()!;
            // The pointer first rests near a screen corner, away from the button, and ten frames
            // let the tint settle before it is taken as the base.
            rig.Frame.Host.Mouse(new System.Numerics.Vector2(5f, 5f));
            rig.Step(10);
            float atRest = image.TintColor.r;

            rig.Frame.Host.Mouse(box.WorldRect.Center);
            rig.Step(10);

            // Only the red channel is compared: a tint of 0.70 at rest has to reach at least 0.85
            // under the mouse.
            Assert.True(image.TintColor.r - atRest >= 0.15f, $"tint at rest {atRest}, under the mouse {image.TintColor.r}");
            // The bold tags are stripped so that the comparison is about the words and not their
            // styling.
            Assert.Equal("Local profile: sign in", rig.Find<Text>(Account + "SignServicesButton/Label").Content.Replace("<b>", string.Empty).Replace("</b>", string.Empty));
        }
        finally
        {
            EventSystem.IsMouseHoverEnabled = wasHoverEnabled;
        }
    }

    [Fact]
    public void SignButtonsFollowTheSignInState()
    {
        Assert.True(SignIn.ActiveSelf);
        Assert.False(SignOut.ActiveSelf);
        Assert.True(Services.GameObject.ActiveSelf);
        Assert.Equal(SignServicesButton.SignInTerm, Services.label!.Term);

        rig.SignIn();

        // The separate sign-out button is inactive before and after the sign-in; the services
        // button offers signing out by changing its term.
        Assert.False(SignIn.ActiveSelf);
        Assert.False(SignOut.ActiveSelf);
        Assert.Equal(SignServicesButton.SignOutTerm, Services.label.Term);

        // Signing out only records the wish; the platform keeps the player signed in this run.
        Services.Press();
        Assert.False(rig.Social.UserWantsAuthenticate);
        Assert.False(SignIn.ActiveSelf);
        Assert.True(Services.GameObject.ActiveSelf);
        Assert.Equal(SignServicesButton.SignOutTerm, Services.label.Term);
    }

    [Fact]
    public void OnceTheMainSceneIsLoadedTheSignInButtonStaysHidden()
    {
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));

        rig.Social.SignOut();
        Assert.False(rig.Social.IsAuthenticated);
        // While the game is open both buttons stay hidden, even though the player is not
        // authenticated.
        Assert.False(SignIn.ActiveSelf);
        Assert.False(Services.GameObject.ActiveSelf);

        Input.OnToMainMenuPressed();
        rig.Social.SignOut();
        // Back in the menu only the services button returns. The plain sign-in button, active at
        // the first start, does not come back even when SignOut is called again.
        Assert.False(SignIn.ActiveSelf);
        Assert.True(Services.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLanguageArrowsWrapRoundAndRetranslateTheWindow()
    {
        rig.Menu.OpenSettings();
        rig.Step();
        // The same Text object is read after each click, so the title has to change in place
        // without the window being reopened.
        Text title = rig.Find<Text>("SettingsWindow/Panel/Title");
        Assert.Equal("<b>Settings</b>", title.Content);

        rig.Click("SettingsWindow/Panel/Rows/Viewport/Content/LanguageRow/Controls/Next");
        Assert.Equal("Russian", LocalizationManager.CurrentLanguage);
        Assert.Equal("Russian", rig.Settings.language);
        Assert.Equal("<b>Настройки</b>", title.Content);

        // There are two languages, so a second Next wraps from Russian to English, and Previous
        // from English wraps the other way to Russian.
        rig.Click("SettingsWindow/Panel/Rows/Viewport/Content/LanguageRow/Controls/Next");
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        rig.Click("SettingsWindow/Panel/Rows/Viewport/Content/LanguageRow/Controls/Previous");
        Assert.Equal("Russian", LocalizationManager.CurrentLanguage);
        Assert.Equal("<b>Русский</b>", rig.Find<Text>("SettingsWindow/Panel/Rows/Viewport/Content/LanguageRow/Controls/Value").Content);
    }
}
