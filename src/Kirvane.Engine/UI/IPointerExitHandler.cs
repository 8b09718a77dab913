namespace Kirvane.Engine.UI;

/// <summary>Receives the PointerExit pointer event routed to the topmost UI element (or its nearest ancestor with a handler).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
