using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// The base of controls: an interactable flag, a state from the pointers over it (normal,
/// highlighted, pressed, disabled) and a colour transition that tints the target graphic.
/// A control reacts only while it and every enabled canvas group above it are interactable;
/// the fade runs on real time, so it works while the game is paused.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;
    private bool isTargetChosen;
    private SelectionState shownState;
    private bool hasShownState;
    private Graphic? shownOn;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private float fadeLength;
    private int pressCount;
    private int insideCount;

    /// <summary>The control's own switch; see <see cref="CanInteract"/> for the effective state.</summary>
    public bool IsInteractable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            hasShownState = false;
            if (IsActiveAndEnabled)
            {
                RefreshState(true);
            }
        }
    }

    /// <summary>The graphic tinted by the transition; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Until one is chosen, the graphic on the object, which may be added after the control.
            if (targetGraphic == null && !isTargetChosen && !IsDestroyed)
            {
                targetGraphic = GetComponent<Graphic>();
            }

            return targetGraphic;
        }
        set
        {
            isTargetChosen = true;
            targetGraphic = value;
            hasShownState = false;
        }
    }

    /// <summary>True while the control is on, interactable and not dimmed by a canvas group.</summary>
    public bool CanInteract => IsInteractable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public bool IsPointerDown => pressCount > 0;

    public bool IsPointerInside => insideCount > 0;

    public SelectionState CurrentState
    {
        get
        {
            if (!CanInteract)
            {
                return SelectionState.Disabled;
            }

            if (pressCount > 0)
            {
                return SelectionState.Pressed;
            }

            return insideCount > 0 ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (CanInteract)
        {
            pressCount++;
            RefreshState(false);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0)
        {
            pressCount--;
        }

        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        insideCount++;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (insideCount > 0)
        {
            insideCount--;
        }

        RefreshState(false);
    }

    protected internal override void OnEnable()
    {
        hasShownState = false;
        RefreshState(true);
    }

    protected internal override void OnDisable()
    {
        pressCount = 0;
        insideCount = 0;
        Graphic? graphic = TargetGraphic;
        if (graphic != null && Transition == SelectableTransition.ColorTint)
        {
            graphic.TintColor = colors.NormalColor * colors.ColorMultiplier;
        }

        hasShownState = false;
    }

    protected internal override void Update()
    {
        // Canvas groups and the flag can change at any time; the state follows every frame.
        RefreshState(false);
        if (fadeElapsed < fadeLength)
        {
            fadeElapsed += Time.UnscaledDeltaTime;
            ApplyTint(Color.Lerp(fadeFrom, fadeTo, fadeLength > 0f ? fadeElapsed / fadeLength : 1f));
        }
    }

    private void RefreshState(bool isInstant)
    {
        SelectionState state = CurrentState;
        Graphic? graphic = TargetGraphic;
        if (hasShownState && state == shownState && ReferenceEquals(graphic, shownOn))
        {
            return;
        }

        bool isFirst = !hasShownState || !ReferenceEquals(graphic, shownOn);
        shownState = state;
        hasShownState = true;
        shownOn = graphic;
        if (Transition != SelectableTransition.ColorTint || graphic == null)
        {
            return;
        }

        Color target = colors.ColorOf(state) * colors.ColorMultiplier;
        if (isInstant || isFirst || colors.FadeDuration <= 0f)
        {
            fadeLength = 0f;
            fadeElapsed = 0f;
            fadeTo = target;
            ApplyTint(target);
            return;
        }

        fadeFrom = graphic.TintColor;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeLength = colors.FadeDuration;
    }

    private void ApplyTint(Color color)
    {
        Graphic? graphic = TargetGraphic;
        if (graphic != null)
        {
            graphic.TintColor = color;
        }
    }
}
