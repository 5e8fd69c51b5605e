namespace Howlwood.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while it can interact.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>A click by other means (a key): nothing happens while the button cannot interact.</summary>
    public void Press()
    {
        if (CanInteract)
        {
            OnClick?.Invoke();
        }
    }
}
