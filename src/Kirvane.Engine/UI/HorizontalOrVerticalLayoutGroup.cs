/*
 * Shares one algorithm between rows and columns by working on a main axis (the stacking direction,
 * chosen by IsVertical) and a cross axis. ArrangeChildren first totals the children's main sizes
 * and flexible weights, then decides how spare space is divided, and only then places each child
 * while advancing a running position.
 */
using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>
/// Places children in a row or a column with <see cref="Spacing"/> between them. Along the axis each child gets
/// its preferred size (plus a share of the spare space when force-expanded or flexible); across the axis a
/// controlled child fills the group (force-expand) or gets its preferred size, an uncontrolled one keeps its own.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;
    public bool ReverseArrangement;

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    protected override Vector2 PreferredSize(UiRect rect)
    {
        var main = 0f;
        var cross = 0f;
        var v = IsVertical;
        for (var i = 0; i < Children.Count; i++)
        {
            var p = UiLayout.PreferredSize(Children[i]);
            main += v ? p.Y : p.X;
            cross = MathF.Max(cross, v ? p.X : p.Y);
        }

        // Gaps lie only between children, so an empty group adds none and reports just its
        // padding.
        main += Spacing * MathF.Max(0, Children.Count - 1);
        return v
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    protected override void ArrangeChildren(UiRect rect)
    {
        var v = IsVertical;
        var innerMain = (v ? rect.Height - Padding.Vertical : rect.Width - Padding.Horizontal);
        var innerCross = (v ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical);
        var controlMain = v ? ChildControlHeight : ChildControlWidth;
        var controlCross = v ? ChildControlWidth : ChildControlHeight;
        var expandMain = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = v ? ChildForceExpandWidth : ChildForceExpandHeight;
        var n = Children.Count;

        // First pass: the total must be known before any child is placed, because both the spare
        // space and the alignment offset depend on it.
        var total = Spacing * (n - 1);
        var flexTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            var c = Children[i];
            var size = controlMain ? UiLayout.PreferredSize(c) : c.Rect.Size;
            total += v ? size.Y : size.X;
            flexTotal += Flexible(c, v);
        }

        // Children that overflow leave zero spare; they are not shrunk to fit.
        var spare = MathF.Max(0f, innerMain - total);
        var perChild = 0f;
        // Flexible weights take precedence over force-expand, and neither applies when the group
        // does not control the main size. Zero means no growth, a positive value is an equal
        // share, and a negative one marks weighted sharing.
        if (controlMain && spare > 0f)
        {
            if (flexTotal > 0f)
            {
                perChild = -1f; // shared by flexibility below
            }
            else if (expandMain)
            {
                perChild = spare / n;
            }
        }

        // Once spare space is handed out the children fill the group, so the alignment offset
        // below becomes zero; alignment matters only for space left over.
        var used = total + (perChild != 0f ? spare : 0f);
        var align = AlignmentFraction;
        var pos = (v ? Padding.Top : Padding.Left) + MathF.Max(0f, innerMain - used) * (v ? align.Y : align.X);
        for (var k = 0; k < n; k++)
        {
            // Reversal changes only the order in which children are taken; positions still run
            // from the top or left.
            var c = Children[ReverseArrangement ? n - 1 - k : k];
            var pref = UiLayout.PreferredSize(c);
            var current = c.Rect.Size;
            var mainSize = controlMain ? (v ? pref.Y : pref.X) : (v ? current.Y : current.X);
            if (perChild > 0f)
            {
                mainSize += perChild;
            }
            else if (perChild < 0f)
            {
                // With 90 spare and weights 1 and 2, the children grow by 30 and 60; a child of
                // weight 0 keeps its preferred size.
                mainSize += spare * Flexible(c, v) / flexTotal;
            }

            // A controlled child that is not expanded is capped at the inner cross size, while an
            // uncontrolled one keeps its current size even if larger.
            var crossSize = controlCross ? (expandCross ? innerCross : MathF.Min(v ? pref.X : pref.Y, innerCross)) : (v ? current.X : current.Y);
            var crossPos = (v ? Padding.Left : Padding.Top) + (innerCross - crossSize) * (v ? align.X : align.Y);
            if (v)
            {
                Place(c, crossPos, pos, new Vector2(crossSize, mainSize));
            }
            else
            {
                Place(c, pos, crossPos, new Vector2(mainSize, crossSize));
            }

            pos += mainSize + Spacing;
        }
    }

    /// <summary>
    /// Weight for sharing spare space. A missing or disabled LayoutElement counts as 0, and
    /// negative values are raised to 0 so that no child's share shrinks it.
    /// </summary>
    private static float Flexible(RectTransform c, bool vertical)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        return le == null || !le.Enabled ? 0f : MathF.Max(0f, vertical ? le.FlexibleHeight : le.FlexibleWidth);
    }
}
