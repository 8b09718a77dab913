using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>Base of every drawn UI element: a colour (with alpha) and whether pointer presses can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>When false the element is drawn but never receives pointer events.</summary>
    public bool RaycastTarget = true;

    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>State tint multiplied into the colour when drawn (set by buttons; not part of the authored colour).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour's alpha (what UI fades change).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color.A = value;
    }

    /// <summary>The size this graphic would like when a layout or fitter asks (reference units); the rect size by default.</summary>
    public virtual System.Numerics.Vector2 PreferredSize => RectTransform.Rect.Size;
}
