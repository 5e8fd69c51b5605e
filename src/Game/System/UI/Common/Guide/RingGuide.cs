using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// A spinning ring around a button or a world panel. A button is dimmed by enabling its canvas
/// group, so the ring stays off while its button cannot be used and comes on when it can.
/// </summary>
public sealed class RingGuide : GuideElement
{
    public Behaviour? ring;

    private Rotator_XYZ? rotator;
    private CanvasGroup? buttonCanvasGroup;
    private bool prevInteractableState;

    public override bool CheckNeedToShow()
    {
        bool isNeeded = base.CheckNeedToShow();
        if (buttonCanvasGroup == null)
        {
            return isNeeded;
        }

        prevInteractableState = !buttonCanvasGroup.Enabled;
        return isNeeded && prevInteractableState;
    }

    public override void SetActive(bool state)
    {
        base.SetActive(state);
        if (ring != null)
        {
            ring.Enabled = state;
        }

        if (rotator != null)
        {
            rotator.Enabled = state;
        }
    }

    protected override void OnGuideElementStart()
    {
        rotator = GetComponent<Rotator_XYZ>();
        Button? button = GetComponentInParent<Button>(includeInactive: true);
        buttonCanvasGroup = button?.GetComponent<CanvasGroup>();
    }

    protected override void OnGuideElementDestroy()
    {
    }

    // The button's usability changes without any guide change, so it is watched here.
    protected override void Update()
    {
        if (buttonCanvasGroup == null)
        {
            return;
        }

        bool isInteractable = !buttonCanvasGroup.Enabled;
        if (isInteractable != prevInteractableState)
        {
            UpdateState();
            prevInteractableState = isInteractable;
        }
    }
}
