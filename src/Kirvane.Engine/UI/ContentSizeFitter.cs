using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>Resizes its element to the preferred size of its content every layout pass (scroll contents, labels).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit = FitMode.PreferredSize;
}
