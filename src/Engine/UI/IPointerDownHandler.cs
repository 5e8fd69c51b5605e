namespace Howlwood.Engine.UI;

/// <summary>A pointer went down over the object or a child.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
