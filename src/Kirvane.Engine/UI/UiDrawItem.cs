namespace Kirvane.Engine.UI;

/// <summary>One graphic of the last layout pass, in drawing order (later items are on top).</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(RectTransform rect, Graphic graphic, float alpha, bool raycastable, bool clipped, UiRect clip, bool drawn)
    {
        Rect = rect;
        Graphic = graphic;
        Alpha = alpha;
        Raycastable = raycastable;
        Clipped = clipped;
        Clip = clip;
        Drawn = drawn;
    }

    public RectTransform Rect { get; }

    public Graphic Graphic { get; }

    /// <summary>Product of the enclosing canvas groups' alphas.</summary>
    public float Alpha { get; }

    /// <summary>No enclosing canvas group turned raycasts off.</summary>
    public bool Raycastable { get; }

    /// <summary>A mask above clips this item to <see cref="Clip"/> (screen pixels, bottom-left origin).</summary>
    public bool Clipped { get; }

    public UiRect Clip { get; }

    /// <summary>False for a mask whose own graphic is hidden.</summary>
    public bool Drawn { get; }
}
