namespace Kirvane.Engine.UI;

/// <summary>Receives the Scroll pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
