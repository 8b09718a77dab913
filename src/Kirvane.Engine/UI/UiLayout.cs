using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>Preferred sizes and fitting shared by the layout groups and the layout pass.</summary>
public static class UiLayout
{
    /// <summary>
    /// The size a layout group gives <paramref name="rt"/>: its <see cref="LayoutElement"/> where set, else its own
    /// layout group's content, else its text, else its current size.
    /// </summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var o = rt.GameObject;
        var current = rt.LayoutFrame < 0 ? rt.SizeDelta : rt.Rect.Size;
        Vector2 size;
        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            size = group.ComputePreferredSize(rt.LayoutFrame < 0 ? new UiRect(0, 0, current.X, current.Y) : rt.Rect);
        }
        else
        {
            var text = o.GetComponent<Text>();
            size = text != null && text.Enabled ? new Vector2(current.X, text.PreferredSize.Y) : current;
        }

        var le = o.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            if (le.PreferredWidth >= 0f)
            {
                size.X = le.PreferredWidth;
            }

            if (le.PreferredHeight >= 0f)
            {
                size.Y = le.PreferredHeight;
            }
        }

        return size;
    }

    /// <summary>Applies a <see cref="ContentSizeFitter"/> on <paramref name="rt"/> before its rectangle is computed.</summary>
    internal static void ApplyFitter(RectTransform rt, Vector2 parentSize) =>
        ApplyFitter(rt, parentSize, rt.GameObject.GetComponent<ContentSizeFitter>());

    internal static void ApplyFitter(RectTransform rt, Vector2 parentSize, ContentSizeFitter? fitter)
    {
        if (fitter == null || !fitter.Enabled || (fitter.HorizontalFit == FitMode.Unconstrained && fitter.VerticalFit == FitMode.Unconstrained))
        {
            return;
        }

        var group = rt.GameObject.GetComponent<LayoutGroup>();
        Vector2 pref;
        if (group != null && group.Enabled)
        {
            var cur = rt.SizeFor(parentSize);
            pref = group.ComputePreferredSize(new UiRect(0, 0, cur.X, cur.Y));
        }
        else
        {
            var g = rt.GameObject.GetComponent<Graphic>();
            pref = g != null ? g.PreferredSize : rt.SizeFor(parentSize);
        }

        if (fitter.HorizontalFit == FitMode.PreferredSize)
        {
            rt.SizeDelta.X = pref.X - parentSize.X * (rt.AnchorMax.X - rt.AnchorMin.X);
        }

        if (fitter.VerticalFit == FitMode.PreferredSize)
        {
            rt.SizeDelta.Y = pref.Y - parentSize.Y * (rt.AnchorMax.Y - rt.AnchorMin.Y);
        }
    }
}
