namespace Kirvane.Engine.UI;

/// <summary>Receives the PointerDown pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
