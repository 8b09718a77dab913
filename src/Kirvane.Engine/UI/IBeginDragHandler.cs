namespace Kirvane.Engine.UI;

/// <summary>Receives the BeginDrag pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
