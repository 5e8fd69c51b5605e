/*
 * Keeps at most one button of a slot active. OnInitializeUI collects and orders the buttons, then
 * UpdateButtonsState asks each one whether it is needed and activates the first that says yes.
 * That pass also stores the answers, and Update compares the watched buttons against them each
 * frame, so a changed answer starts a new pass. Enabling the object or a change of active scene
 * starts one too, once the buttons have been collected.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One action slot: of its buttons (direct children of one object, in sibling order) it shows the
/// first whose rule says it is needed and hides the rest.
/// </summary>
public class XORButtonsController : Behaviour, IInitializableUI
{
    public readonly List<XORButton> XorButtons = new();

    /// <summary>
    /// Answers of the last full pass, index for index with XorButtons; changing that list without a
    /// new pass breaks the match Update relies on.
    /// </summary>
    private readonly List<bool> watchedAnswers = new();
    private bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>The button shown now; none when every rule says no.</summary>
    public XORButton? ShownButton { get; private set; }

    public void OnInitializeUI()
    {
        XorButtons.Clear();
        GameObject.GetComponentsInChildren(true, XorButtons);
        XorButtons.Sort(static (a, b) => a.Transform.GetSiblingIndex().CompareTo(b.Transform.GetSiblingIndex()));
        isInitialized = true;
        UpdateButtonsState();
        Subscribe(() => SceneChanger.activeSceneChanged += OnActiveSceneChanged, () => SceneChanger.activeSceneChanged -= OnActiveSceneChanged);
    }

    public void UpdateButtonsState()
    {
        if (!isInitialized)
        {
            return;
        }

        XORButton? shown = null;
        watchedAnswers.Clear();
        for (int i = 0; i < XorButtons.Count; i++)
        {
            XORButton button = XorButtons[i];
            // The rule is asked even after a button has been chosen, because Update needs a stored
            // answer at each index.
            bool isNeeded = button.NeedToBeEnabled();
            watchedAnswers.Add(isNeeded);
            if (shown == null && isNeeded)
            {
                shown = button;
            }
        }

        for (int i = 0; i < XorButtons.Count; i++)
        {
            XorButtons[i].GameObject.SetActive(ReferenceEquals(XorButtons[i], shown));
        }

        ShownButton = shown;
    }

    protected override void OnEnable()
    {
        if (isInitialized)
        {
            UpdateButtonsState();
        }
    }

    protected override void Update()
    {
        if (!isInitialized)
        {
            return;
        }

        for (int i = 0; i < XorButtons.Count; i++)
        {
            XORButton button = XorButtons[i];
            if (button.IsWatched && button.NeedToBeEnabled() != watchedAnswers[i])
            {
                UpdateButtonsState();
                return;
            }
        }
    }

    private void OnActiveSceneChanged(SceneId scene) => UpdateButtonsState();
}
