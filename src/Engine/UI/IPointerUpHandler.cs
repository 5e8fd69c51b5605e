namespace Howlwood.Engine.UI;

/// <summary>The pointer that went down on this object was lifted (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
