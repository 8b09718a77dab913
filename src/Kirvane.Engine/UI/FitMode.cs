namespace Kirvane.Engine.UI;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,

    /// <summary>The element's preferred size (its layout group's content, or its text).</summary>
    PreferredSize,
}
