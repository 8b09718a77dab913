namespace Kirvane.Engine.UI;

/// <summary>Receives the EndDrag pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
