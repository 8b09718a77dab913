namespace Kirvane.Engine.UI;

/// <summary>Receives the PointerUp pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
