namespace Kirvane.Engine.UI;

/// <summary>Receives the PointerEnter pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
