using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>
/// The layout pass's look-ups of one UI object, kept between frames and refreshed only when the object's
/// components change, so a frame's layout walks the tree without searching component lists.
/// </summary>
internal sealed class UiNode
{
    private int _version = -1;

    public RectTransform? Rect;
    public CanvasGroup? Group;
    public Mask? Mask;
    public Graphic? Graphic;
    public Button? Button;
    public ScrollRect? Scroll;
    public LayoutGroup? Layout;
    public ContentSizeFitter? Fitter;

    public void Refresh(SceneObject o)
    {
        if (_version == o.ComponentsVersion)
        {
            return;
        }

        _version = o.ComponentsVersion;
        Rect = o.GetComponent<RectTransform>();
        Group = o.GetComponent<CanvasGroup>();
        Mask = o.GetComponent<Mask>();
        Graphic = o.GetComponent<Graphic>();
        Button = o.GetComponent<Button>();
        Scroll = o.GetComponent<ScrollRect>();
        Layout = o.GetComponent<LayoutGroup>();
        Fitter = o.GetComponent<ContentSizeFitter>();
    }
}
