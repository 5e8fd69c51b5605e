/*
 * Shows a hint in one of two ways. Open(hintName) looks the hint up in the guide, fills the
 * window, remembers the hint and raises OpenedSimpleHint. The quest key instead goes through
 * OnQuestHintPressed, which fills the window from the active quest and raises no opening event.
 * Both share Setup, which picks the one-picture or two-picture layout. Closing goes through the
 * game window's Open, and OnClose then reports the remembered hint and forgets it.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A full-screen explanation: one or two pictures and a text. Shows the active quest's hint when
/// the quest panel asks, or a named hint the guide or a window opens.
/// </summary>
public class HintsWindow : WindowSingleton<HintsWindow>, IBackOnEscape
{
    public GameObject? singleHintPanel;
    public Image? singleHintImage;
    public GameObject? twoHintsPanel;
    public Image? hintLeftImage;
    public Image? hintRightImage;
    public LocalizedText? hintLoc;

    /// <summary>
    /// Set by Open(hintName) after the window is open and cleared in OnClose; the quest path does
    /// not set it.
    /// </summary>
    private Hint? curSimpleHint;

    static HintsWindow()
    {
        // The events are static and would otherwise keep their listeners after a static state
        // reset.
        StaticStateReset.Register(() =>
        {
            OpenedSimpleHint = null;
            ClosedSimpleHint = null;
        });
    }

    public static event EventHandler<OpenedSimpleHintArgs>? OpenedSimpleHint;

    public static event EventHandler<ClosedSimpleHintArgs>? ClosedSimpleHint;

    public Hint? CurSimpleHint => curSimpleHint;

    /// <summary>Opens the named hint; a name no hint carries opens nothing.</summary>
    public void Open(string hintName)
    {
        GuideManager? guide = Manager<GuideManager>.InstanceOrNull;
        if (guide == null || !guide.NameToHint.TryGetValue(hintName, out Hint? hint))
        {
            return;
        }

        Open();
        Setup(hint.Sprites, hint.Term);
        curSimpleHint = hint;
        OpenedSimpleHint?.Invoke(this, new OpenedSimpleHintArgs(hint));
    }

    /// <summary>Bound to the close control: back to the game window.</summary>
    public void CloseWindow() => GameWindow.Instance?.Open();

    /// <summary>Escape closes a hint, as the close control does.</summary>
    public void OnEscape() => CloseWindow();

    public void Setup(IReadOnlyList<Sprite?> hintSprites, string descriptionTerm)
    {
        hintLoc?.SetTerm(descriptionTerm);
        int count = 0;
        foreach (Sprite? sprite in hintSprites)
        {
            if (sprite != null)
            {
                count++;
            }
        }

        // The layout follows the number of non-null sprites: exactly two use the pair panel, any
        // other number the single one. With no sprites the single image gets null and SetSprite
        // disables it.
        if (count == 2)
        {
            singleHintPanel?.SetActive(false);
            twoHintsPanel?.SetActive(true);
            SetSprite(hintLeftImage, hintSprites[0]);
            SetSprite(hintRightImage, hintSprites[1]);
            return;
        }

        singleHintPanel?.SetActive(true);
        twoHintsPanel?.SetActive(false);
        SetSprite(singleHintImage, count == 1 ? hintSprites[0] : null);
    }

    protected override void OnClose()
    {
        // Raised before the field is cleared, so listeners learn which hint closed. The hint is
        // null when the window was opened for a quest alone, so handlers must accept that.
        ClosedSimpleHint?.Invoke(this, new ClosedSimpleHintArgs(curSimpleHint));
        curSimpleHint = null;
    }

    protected override void OnWindowInitialize() => Input.questHintPressedEvent += OnQuestHintPressed;

    protected override void OnWindowDestroy() => Input.questHintPressedEvent -= OnQuestHintPressed;

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.Enabled = sprite != null;
        }
    }

    private void OnQuestHintPressed()
    {
        // With no spawner or no active quest the key press does nothing, and the window stays as
        // it was.
        Quest? quest = QuestSpawner.Exists ? QuestSpawner.Instance?.ActiveQuest : null;
        if (quest == null)
        {
            return;
        }

        Setup(quest.HintSprites, quest.DescriptionTerm);
        Open();
    }

    public sealed class OpenedSimpleHintArgs : EventArgs
    {
        public readonly Hint hint;

        public OpenedSimpleHintArgs(Hint hint) => this.hint = hint;
    }

    public sealed class ClosedSimpleHintArgs : EventArgs
    {
        public readonly Hint? hint;

        public ClosedSimpleHintArgs(Hint? hint) => this.hint = hint;
    }
}
