namespace Howlwood.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while it can interact.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanInteract)
        {
            OnClick?.Invoke();
        }
    }
}
