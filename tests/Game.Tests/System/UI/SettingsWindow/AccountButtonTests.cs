/*
 * Checks, in two languages and both sign-in states, that the label of the settings' profile button
 * is drawn large enough and fits its box. The language and the sign-in are set before the window
 * opens, and one frame passes before the layout is read. The language is global, so Dispose puts
 * English back for the tests that follow.
 */
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The settings' profile button stays readable whatever its text.</summary>
public sealed class AccountButtonTests : IDisposable
{
    private const string Services = "SettingsWindow/Panel/Rows/Viewport/Content/AccountRow/Controls/SignServicesButton";

    // At 960x540 the interface is drawn at half its size: 24 reads as 12 pixels.
    private const float SmallestReadableSize = 24f;

    private readonly InterfaceRig rig = new();

    public AccountButtonTests() => rig.StartToMenu();

    public void Dispose()
    {
        LocalizationManager.CurrentLanguage = "English";
        rig.Dispose();
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("English", true)]
    [InlineData("Russian", false)]
    [InlineData("Russian", true)]
    public void TheProfileButtonsTextIsReadableAndInsideItsButton(string language, bool isSignedIn)
    {
        LocalizationManager.CurrentLanguage = language;
        if (isSignedIn)
        {
            rig.SignIn();
        }

        rig.Menu.OpenSettings();
        rig.Step();
        Text label = rig.Find<Text>(Services + "/Label");
        RectTransform button = rig.Find<RectTransform>(Services);
        RectTransform controls = rig.Find<RectTransform>("SettingsWindow/Panel/Rows/Viewport/Content/AccountRow/Controls");

        Assert.True(label.ResolvedFontSize >= SmallestReadableSize, $"'{label.Content}' is drawn at {label.ResolvedFontSize}");
        Rect box = label.RectTransform.Rect;
        // Compares the size the laid-out text needs with the size of its own rectangle, allowing
        // half a unit for rounding.
        Assert.True(label.Layout.Width <= box.width + 0.5f && label.Layout.Height <= box.height + 0.5f, $"'{label.Content}' needs {label.Layout.Width}x{label.Layout.Height} of {box.width}x{box.height}");
        // A button that outgrew its row to the left would start before the container does; only
        // that edge is checked here.
        Assert.True(controls.WorldRect.x <= button.WorldRect.x + 0.5f);
    }
}
