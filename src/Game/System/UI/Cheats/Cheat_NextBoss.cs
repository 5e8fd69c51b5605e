/*
 * Subscribes two optional buttons in Start and passes their presses, as a direction flag, to the
 * cheat manager through ChangeBoss. OnDestroy undoes the subscriptions.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>Two buttons that make the next or the previous boss the current one.</summary>
public class Cheat_NextBoss : Behaviour
{
    public Button? nextButton;
    public Button? prevButton;

    /// <summary>
    /// Set at the end of Start, so an object destroyed before it started has nothing to
    /// unsubscribe.
    /// </summary>
    private bool isBound;

    public void ChangeBoss(bool nextBoss) => CheatManager.Instance?.ChangeBoss(nextBoss);

    protected override void Start()
    {
        if (nextButton != null)
        {
            nextButton.OnClick += OnNext;
        }

        if (prevButton != null)
        {
            prevButton.OnClick += OnPrev;
        }

        isBound = true;
    }

    protected override void OnDestroy()
    {
        if (!isBound)
        {
            return;
        }

        if (nextButton != null)
        {
            nextButton.OnClick -= OnNext;
        }

        if (prevButton != null)
        {
            prevButton.OnClick -= OnPrev;
        }
    }

    /// <summary>
    /// A named method, because OnDestroy must remove the same handler that Start added.
    /// </summary>
    private void OnNext() => ChangeBoss(true);

    private void OnPrev() => ChangeBoss(false);
}
