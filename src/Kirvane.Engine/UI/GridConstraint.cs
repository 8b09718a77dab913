namespace Kirvane.Engine.UI;

/// <summary>How a <see cref="GridLayoutGroup"/> decides its column count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
