using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its element each layout pass. Children are
/// anchored to the group's top-left corner; their anchored positions and sizes are written by the group.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = new();

    /// <summary>The laid-out children of this pass.</summary>
    protected List<RectTransform> Children => _children;

    /// <summary>Places the children inside <paramref name="rect"/> (the group's own rectangle).</summary>
    internal void Arrange(UiRect rect)
    {
        CollectChildren();
        if (_children.Count > 0)
        {
            ArrangeChildren(rect);
        }
    }

    /// <summary>The size the group needs for its children (used by fitters and parent groups).</summary>
    internal Vector2 ComputePreferredSize(UiRect rect)
    {
        CollectChildren();
        return PreferredSize(rect);
    }

    protected abstract void ArrangeChildren(UiRect rect);

    protected abstract Vector2 PreferredSize(UiRect rect);

    /// <summary>Writes a child's rectangle given its top-left corner measured from the group's top-left (y down).</summary>
    protected static void Place(RectTransform child, float left, float top, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(left + child.Pivot.X * size.X, -(top + (1f - child.Pivot.Y) * size.Y));
    }

    /// <summary>Fraction (0, 0.5, 1) of spare space placed before the content on each axis (x from the left, y from the top).</summary>
    protected Vector2 AlignmentFraction => ChildAlignment switch
    {
        TextAnchor.UpperLeft => new Vector2(0f, 0f),
        TextAnchor.UpperCenter => new Vector2(0.5f, 0f),
        TextAnchor.UpperRight => new Vector2(1f, 0f),
        TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
        TextAnchor.MiddleCenter => new Vector2(0.5f, 0.5f),
        TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
        TextAnchor.LowerLeft => new Vector2(0f, 1f),
        TextAnchor.LowerCenter => new Vector2(0.5f, 1f),
        _ => new Vector2(1f, 1f),
    };

    private void CollectChildren()
    {
        _children.Clear();
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var o = kids[i].GameObject;
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                continue;
            }

            var rt = o.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            var le = o.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout)
            {
                continue;
            }

            _children.Add(rt);
        }
    }
}
