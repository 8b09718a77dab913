/*
 * Turns each pointer callback into a short word in one list, so a test can add it to an object,
 * drive frames and compare the whole sequence in a single assertion. The list is not cleared
 * between gestures, so events from an earlier hover or press stay in front of later ones.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.UI;

namespace Kirvane.Engine.Tests.UI;

/// <summary>Records the pointer events it receives, in order.</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
