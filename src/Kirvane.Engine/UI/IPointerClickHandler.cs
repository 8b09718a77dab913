namespace Kirvane.Engine.UI;

/// <summary>Receives the PointerClick pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
