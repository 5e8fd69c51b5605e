/*
 * Drives the menu from the HOWLWOOD_SHOT environment variable: once the menu window is open it
 * runs one scripted action, and isDone keeps that from repeating. With "back" in the value, later
 * frames with the game window open are counted towards a return to the menu.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>TEMPORARY: scripted screens for screenshots.</summary>
public sealed class TempShot : Behaviour
{
    private bool isDone;
    private int gameFrames;

    protected override void Update()
    {
        // The increment comes last, so a frame counts when the other conditions hold, and the
        // equality fires once.
        if (isDone && GameWindow.Instance is { IsOpened: true } && (Environment.GetEnvironmentVariable("HOWLWOOD_SHOT") ?? string.Empty).Contains("back") && ++gameFrames == 120)
        {
            Howlwood.Game.Quorvin.Input.OnToMainMenuPressed();
        }

        string mode = Environment.GetEnvironmentVariable("HOWLWOOD_SHOT") ?? string.Empty;
        MenuWindow? menu = MenuWindow.Instance;
        if (isDone || menu == null || !menu.IsOpened)
        {
            return;
        }

        isDone = true;
        // Matched anywhere, so "settings-ru" changes language and then opens the settings.
        if (mode.Contains("ru"))
        {
            GameObject.FindObjectOfType<LanguageSettingPanel>(true)?.SelectNextLanguage(true);
        }

        if (mode.StartsWith("main"))
        {
            menu.Play();
        }
        else if (mode.StartsWith("settings"))
        {
            menu.OpenSettings();
        }
        else if (mode.StartsWith("error"))
        {
            throw new InvalidOperationException("Test failure for the error window <List<int>>");
        }
    }
}
