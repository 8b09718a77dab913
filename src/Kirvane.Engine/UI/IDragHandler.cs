namespace Kirvane.Engine.UI;

/// <summary>Receives the Drag pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
