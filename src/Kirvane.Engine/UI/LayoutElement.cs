using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>Overrides the size a layout group gives this element (negative: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth = -1f;
    public float PreferredHeight = -1f;

    /// <summary>Share of the spare space along the group's axis (0: none).</summary>
    public float FlexibleWidth;
    public float FlexibleHeight;

    /// <summary>The group leaves this element where it is.</summary>
    public bool IgnoreLayout;
}
