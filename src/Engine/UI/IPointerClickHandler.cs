namespace Howlwood.Engine.UI;

/// <summary>A pointer went down and up over the same object without dragging something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
